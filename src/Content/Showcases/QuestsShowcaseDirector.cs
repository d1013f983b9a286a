using System.Collections;
using System.Numerics;
using GeneralTools;
using OrvantaSpace;
using Quests;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo;
using Veltrane.Zoo.Actors;
using Zoo.Content.Quests;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Input;

namespace Zoo.Content.Showcases;

/// <summary>
/// Plays the elephant's whole quest line through the input device, as a player at the keyboard would: for each quest
/// it plays the active task (walks, aims, grabs with E, throws with F, photographs with the left button), then opens
/// the quest screen with Tab, claims with Enter, closes the stand-in ad with Enter once its reward is granted, skips a
/// cooldown the same way, and closes the screen with Tab to start the next quest. Logs
/// "[QuestsShowcase] claimed: quest" per claim and "[QuestsShowcase] done: N quests claimed" at the end.
/// </summary>
public sealed class QuestsShowcaseDirector : InputDirector
{
    /// <summary>Game seconds a quest may take before the play gives up on it.</summary>
    public float questBudget = 120f;

    private readonly List<string> _lines = new();
    private readonly Dictionary<ActorBase, float> _passedOver = new();
    private float _started;

    public bool Done { get; private set; }

    public int Claimed { get; private set; }

    /// <summary>Each line as logged, without the tag.</summary>
    public IReadOnlyList<string> Lines => _lines;

    protected override string LogTag => "QuestsShowcase";

    private NewQuestSystem System => parts!.Quests.Services.QuestSystem!;

    protected override IEnumerator Play()
    {
        yield return Wait.Seconds(0.5f);
        CaptureCursor();
        yield return null;
        var line = parts!.Quests.Container.Quests;
        var first = line.FindIndex(q => !q.IsQuestClaimed);
        if (first > 0)
        {
            Say($"the stored progress starts at quest {first + 1} of {line.Count}: play with a fresh data folder to see every quest");
        }

        _started = Time.Time;
        if (System.CurrentQuest == null && parts.QuestScreen is { ShowsTimer: true })
        {
            // Restarted while the elephant sleeps: wake it on the quest screen first.
            Say("the elephant sleeps: waking it on the quest screen");
            yield return Claim(null);
        }

        while (System.CurrentQuest is { } quest)
        {
            var questStarted = Time.Time;
            var until = Time.Time + questBudget;
            while (!quest.IsQuestCompleted && Time.Time < until)
            {
                yield return PlayTask(quest, until);
                yield return null;
            }

            if (!quest.IsQuestCompleted)
            {
                Say($"FAILED {quest.Name}: stuck at '{quest.ActiveTask?.TaskDescription ?? "no task"}'");
                break;
            }

            yield return Drop();
            yield return Claim(quest);
            if (!quest.IsQuestClaimed)
            {
                Say($"FAILED {quest.Name}: completed but not claimed on the quest screen");
                break;
            }

            Claimed++;
            Say("claimed: " + quest.Name);
            Trace($"at {Time.Time - _started:F0} s of play, {Time.Time - questStarted:F0} s for this quest");
            if (System.CurrentQuest == quest)
            {
                break;
            }
        }

        ReleaseKeys(Key.W, Key.S, Key.A, Key.D, Key.E, Key.F, Key.Space);
        Done = true;
        Say($"done: {Claimed} quests claimed");
    }

    /// <summary>One go at the quest's active task; it returns when the task moved on or the go gave up.</summary>
    private IEnumerator PlayTask(Quest quest, float until)
    {
        var task = quest.ActiveTask;
        switch (task)
        {
            case null:
                yield return Wait.Seconds(0.2f);
                break;
            case TaskMoveToSomeArea:
                yield return Drop();
                yield return WalkTo(() => ZooQuestStage.LookoutCentre, 0.3f, 8f);
                yield return WaitFor(() => !task.IsInProgress, 1f);
                if (task.IsInProgress)
                {
                    // Already standing there when the task began: step off the sand and come back onto it.
                    Trace("on the sand already: stepping off and back");
                    yield return WalkTo(() => ZooQuestStage.LookoutCentre - new Vector3(2.5f, 0f, 0f), 0.4f, 5f);
                }

                break;
            case TaskButton { WorldButton: Interface.WorldButton pressed }:
                yield return PressButton(pressed, task);
                break;
            case TaskSocket:
                yield return DressTheDummy(task);
                break;
            case TaskRemoveFromArea:
                yield return EmptyThePool(task, until);
                break;
            case TaskBringItem:
                yield return FeedTheTrunk(task);
                break;
            case TaskGrabActor:
                yield return ShakeTheTrunk(task);
                break;
            case TaskHitActorUsingItem:
                yield return ThrowUntil(PickupKind.Banana, task, () => task.SubTaskCompletedCount >= task.SubTaskCount);
                yield return Report(task);
                break;
            case TaskHitBodyPart:
                yield return ThrowUntil(PickupKind.Apple, task, () => task.SubTaskCompletedCount >= task.SubTaskCount);
                yield return Report(task);
                break;
            case TaskStealItemFromActor:
                yield return StealAHat(task);
                yield return Report(task);
                break;
            case TaskGiveItemToActor:
                yield return GiveGlasses(task);
                yield return Report(task);
                break;
            case TaskBaitActor bait:
                yield return Bait(bait);
                yield return Report(task);
                break;
            case TaskPolaroid:
                yield return Photograph(task);
                yield return Report(task);
                break;
            default:
                // Nothing to do but wait (a closing line of the elephant's, or a kind the director does not know).
                yield return Wait.Seconds(0.3f);
                break;
        }
    }

    /// <summary>The quest screen: Tab opens it, Enter claims (then closes the ad), a cooldown is skipped, Tab closes it.</summary>
    private IEnumerator Claim(Quest? quest)
    {
        var screen = parts!.QuestScreen;
        if (screen == null)
        {
            Say("the zoo has no quest screen");
            yield break;
        }

        if (!screen.IsOpen)
        {
            yield return Tap(Key.Tab);
        }

        // The reward shows after its question mark; Enter presses the offered claim button.
        var until = Time.Time + 12f;
        while (quest is { IsQuestClaimed: false } && Time.Time < until)
        {
            if (screen.freeClaimButton.IsShown)
            {
                yield return Tap(Key.Enter);
                yield return WatchTheAd();
            }

            yield return null;
        }

        // The card fills; with a cooldown the time skip is offered: Enter presses it and its ad is watched too.
        yield return Wait.Seconds(0.6f);
        until = Time.Time + 12f;
        while (screen.timeSkipButton.IsShown && Time.Time < until)
        {
            Say("the elephant sleeps: WAKE UP on the quest screen");
            yield return Tap(Key.Enter);
            yield return WatchTheAd();
            yield return Wait.Seconds(0.5f);
        }

        if (screen.IsOpen)
        {
            yield return Tap(Key.Tab);
        }

        yield return Wait.Seconds(0.3f);
    }

    /// <summary>The stand-in ad: wait for its reward, then Enter closes it.</summary>
    private IEnumerator WatchTheAd()
    {
        var mediation = OrvantaServices.Outside?.Mediation;
        var until = Time.Time + 3f;
        while (mediation != null && mediation.Showing == null && Time.Time < until)
        {
            yield return null;
        }

        until = Time.Time + 15f;
        while (mediation?.Showing != null && Time.Time < until)
        {
            if (mediation.Panel is { Rewarded: true })
            {
                yield return Tap(Key.Enter);
            }

            yield return null;
        }
    }

    private IEnumerator PressButton(Interface.WorldButton button, QuestTask task)
    {
        yield return Drop();
        yield return WalkTo(() => ZooQuestStage.LookoutCentre, 0.4f, 8f);
        for (var tryNo = 0; tryNo < 3 && task.IsInProgress; tryNo++)
        {
            yield return AimUntil(() => button.Transform.Position, () => button.IsHovered, 4f);
            yield return Tap(Key.E);
            yield return WaitFor(() => !task.IsInProgress, 1.5f);
        }
    }

    private IEnumerator DressTheDummy(QuestTask task)
    {
        var hat = parts!.Props.ShelfSlots.Count > 0 ? parts.Props.ShelfSlots[0].GetFirst()?.Pickup : null;
        hat ??= Grabber.GrabbedGripRight?.Pickup;
        if (hat == null)
        {
            yield return Wait.Seconds(0.5f);
            yield break;
        }

        var held = false;
        yield return Take(hat, r => held = r);
        if (!held)
        {
            yield break;
        }

        var socket = parts.Props.Dummy.HatSocket;
        yield return StepHandOver(() => socket.AttachPoint.Position, Grabber.ControllerRight ?? Grabber.Transform, 0.08f, 12f);
        yield return Tap(Key.E);
        yield return WaitFor(() => !task.IsInProgress, 2f);
    }

    /// <summary>Lifts each ball out of the pool and drops it a couple of metres away on the cage floor.</summary>
    private IEnumerator EmptyThePool(QuestTask task, float until)
    {
        foreach (var ball in parts!.Quests.Stage.PoolBalls)
        {
            var pickup = ball.GetComponent<Pickup>();
            if (pickup == null || !ball.ActiveSelf || !InPool(ball.Transform.Position) || !task.IsInProgress || Time.Time > until)
            {
                continue;
            }

            var held = false;
            yield return Take(pickup, r => held = r);
            if (!held)
            {
                Trace($"could not take the pool ball at {ball.Transform.Position} (standing at {Player.Position}, the hand's aim on {Attractor.PickupHover?.Name ?? "nothing"})");
                continue;
            }

            yield return WalkTo(() => new Vector3(ZooLayout.HalfWidth - 2.6f, 0f, ZooQuestStage.PoolCentre.Z - 0.8f), 0.4f, 6f);
            yield return Drop();
        }

        yield return WaitFor(() => !task.IsInProgress, 1f);
        if (task.IsInProgress)
        {
            Trace($"the pool still counts {task.SubTaskCount - task.SubTaskCompletedCount} balls; they lie at {string.Join(", ", parts.Quests.Stage.PoolBalls.Select(b => b.ActiveSelf ? b.Transform.Position.ToString("F1", global::System.Globalization.CultureInfo.InvariantCulture) : "(put away)"))}");
        }
    }

    private static bool InPool(Vector3 at)
    {
        var half = (ZooQuestStage.PoolSize * 0.5f) + new Vector3(0.2f, 0.3f, 0.2f);
        var d = Vector3.Abs(at - ZooQuestStage.PoolCentre);
        return d.X <= half.X && d.Y <= half.Y && d.Z <= half.Z;
    }

    /// <summary>A banana held out through the window to the trunk, let go when the trunk reaches for it.</summary>
    private IEnumerator FeedTheTrunk(QuestTask task)
    {
        var held = false;
        yield return TakeKind(PickupKind.Banana, r => held = r);
        if (!held)
        {
            yield return Wait.Seconds(0.5f);
            yield break;
        }

        var trunk = parts!.Elephant.Elephant.GetComponent<BodyReferencesModule>()?.LeftHandSocket;
        var spot = new Vector3(ZooLayout.HalfWidth - 0.5f, 0f, ZooLayout.WindowCentreZ);
        yield return WalkTo(() => spot, 0.2f, 8f);
        var ahead = new Vector3(ZooLayout.HalfWidth + 3f, 1.2f, ZooLayout.WindowCentreZ);
        yield return AimUntil(() => ahead, () => AimError(ahead) < 3f, 2f);
        yield return WaitFor(() => trunk?.IsHovering ?? false, 3f);
        yield return Tap(Key.E);
        yield return WaitFor(() => !task.IsInProgress, 6f);
    }

    /// <summary>Grabs a trunk segment with E and lets go with E again.</summary>
    private IEnumerator ShakeTheTrunk(QuestTask task)
    {
        yield return Drop();
        var trunk = parts!.Elephant.Elephant.GetComponent<ElephantTrunkModule>();
        var part = trunk?.TrunkParts.LastOrDefault(p => p.Pickup != null)?.Pickup;
        if (part == null)
        {
            yield return Wait.Seconds(0.5f);
            yield break;
        }

        yield return WalkTo(() => new Vector3(ZooLayout.HalfWidth - 0.7f, 0f, ZooLayout.WindowCentreZ), 0.3f, 8f);
        yield return AimUntil(() => part.Transform.Position, () => ReferenceEquals(Attractor.PickupHover, part), 4f);
        yield return Tap(Key.E);
        yield return Wait.Seconds(0.8f);
        yield return Tap(Key.E);
        yield return WaitFor(() => !task.IsInProgress, 2f);
    }

    /// <summary>Throws items of the kind at a visitor's face until <paramref name="done"/> holds (a few tries).</summary>
    private IEnumerator ThrowUntil(PickupKind kind, QuestTask task, Func<bool> done, bool pooledOnly = false)
    {
        for (var tryNo = 0; tryNo < 8 && !done() && task.IsInProgress; tryNo++)
        {
            var held = Grabber.GrabbedGripRight?.Pickup?.pickupType?.Value == (int)kind;
            if (!held)
            {
                yield return Drop();
                yield return TakeKind(kind, r => held = r);
            }

            var target = Visitor(standing: true, pooledOnly: pooledOnly);
            if (!held || target == null)
            {
                yield return Wait.Seconds(0.5f);
                continue;
            }

            yield return WalkTo(() => Stand(target, 1.8f), 0.3f, 8f);
            yield return AimUntil(() => FaceOf(target), () => AimError(FaceOf(target)) < 1.2f, 3f);

            // As a player waits for a clear shot: while hands or bars stand between the fruit and the face, step aside and aim again.
            var side = Key.D;
            for (var nudge = 1; nudge < 8 && Grabber.GrabbedGripRight?.Pickup is { } fruit && !ClearShot(fruit.Transform.Position, target); nudge++)
            {
                yield return Hold(side, 0.06f * nudge);
                side = side == Key.D ? Key.A : Key.D;
                yield return AimUntil(() => FaceOf(target), () => AimError(FaceOf(target)) < 1.2f, 1f);
            }

            var thrown = Grabber.GrabbedGripRight?.Pickup;
            var from = Player.Position;
            var aim = AimError(FaceOf(target));
            var clear = thrown != null && ClearShot(thrown.Transform.Position, target);
            if (!clear)
            {
                // No clear line from here: try someone else for a while.
                _passedOver[target] = Time.Time + 8f;
                Trace($"no clear shot at a {target.Name} ({StateOf(target)}): someone else");
                continue;
            }

            yield return Tap(Key.F);
            yield return WaitFor(done, 2.5f);
            Trace($"threw a {kind} at {target.Name} ({StateOf(target)}) from {Flat(FaceOf(target) - from).Length():F1} m, aim off {aim:F1} deg, clear {clear}: it lies at {thrown?.Transform.Position}, counted {task.SubTaskCompletedCount}");
        }
    }

    /// <summary>Walks back to the elephant's window to report a task done.</summary>
    private IEnumerator Report(QuestTask task)
    {
        if (task.IsInProgress && task.SubTaskCompletedCount >= task.SubTaskCount)
        {
            yield return Drop();
            yield return WalkTo(() => ZooQuestStage.LookoutCentre, 0.3f, 10f);
            yield return WaitFor(() => !task.IsInProgress, 1.5f);
        }
    }

    /// <summary>Pulls a hat off a visitor's head: from the front bars the hand's reach takes it from a few metres.</summary>
    private IEnumerator StealAHat(QuestTask task)
    {
        var wearer = Wearer(PickupKind.Hat);
        var worn = wearer == null ? null : Worn(wearer, PickupKind.Hat);
        if (wearer == null || worn == null)
        {
            Trace("no visitor in a hat in sight: waiting");
            yield return Wait.Seconds(3f);
            yield break;
        }

        yield return Drop();
        yield return WalkTo(() => AtBarsBefore(wearer), 0.3f, 8f);
        var took = false;
        yield return AimUntil(() => worn.Transform.Position, () => ReferenceEquals(Attractor.PickupHover, worn), 3f);
        if (ReferenceEquals(Attractor.PickupHover, worn))
        {
            yield return Tap(Key.E);
            yield return WaitFor(() => ReferenceEquals(Grabber.GrabbedGripRight?.Pickup, worn), 2f);
            took = ReferenceEquals(Grabber.GrabbedGripRight?.Pickup, worn);
        }

        yield return WaitFor(() => task.SubTaskCompletedCount >= task.SubTaskCount, 1f);
        Trace($"reached for the hat of a {wearer.Name} {Vector3.Distance(worn.Transform.Position, Camera.Position):F1} m away: {(took ? "in the hand" : "not taken")}, counted {task.SubTaskCompletedCount}");
    }

    /// <summary>The glasses from the shelf held out to a visitor at the bars until it takes them.</summary>
    private IEnumerator GiveGlasses(QuestTask task)
    {
        var held = false;
        yield return TakeKind(PickupKind.Glasses, r => held = r);
        if (!held)
        {
            Trace("no glasses to take");
            yield return Wait.Seconds(0.5f);
            yield break;
        }

        yield return OfferToVisitor(() => task.SubTaskCompletedCount >= task.SubTaskCount);
    }

    /// <summary>
    /// Holds what the hand has out to the nearest visitor at the bars, facing it, until it reaches for it, and lets go
    /// into its open hand; <paramref name="done"/> ends the offer early.
    /// </summary>
    private IEnumerator OfferToVisitor(Func<bool> done)
    {
        var visitor = Visitor(standing: true, pooledOnly: true, atBars: true);
        if (visitor == null)
        {
            Trace("no visitor at the bars: waiting");
            yield return Wait.Seconds(1f);
            yield break;
        }

        var item = Grabber.GrabbedGripRight?.Pickup;
        yield return WalkTo(() => AtBarsBefore(visitor), 0.25f, 8f);
        var until = Time.Time + 10f;
        var reached = false;
        while (!done() && Time.Time < until && Grabber.IsGrabbedRight)
        {
            yield return AimUntil(() => FaceOf(visitor), () => AimError(FaceOf(visitor)) < 4f, 0.3f);
            if (visitor.ActorInstaller?.GetModule<StateMachineModule>()?.CurrentState is ActorTakePickupState { HandSocket.IsHovering: true })
            {
                reached = true;
                yield return Tap(Key.E);
                yield return Wait.Seconds(0.5f);
                var socketable = item?.GetComponent<Socketable>();
                Trace($"  let go: the {item?.pickupType?.GetEntryName()} is {(socketable is { IsAttached: true } ? "in " + (socketable.LastSocket as Component)?.SceneObject.Name : "loose")}, held {Grabber.IsGrabbedRight}");
            }

            yield return null;
        }

        Trace($"held the {item?.pickupType?.GetEntryName() ?? "nothing"} out to a {visitor.Name} ({StateOf(visitor)}, {Flat(FaceOf(visitor) - Player.Position).Length():F1} m): {(reached ? "it reached for it" : "it did not reach")}, {(done() ? "counted" : "not counted")}");
    }

    /// <summary>A pool ball thrown at the front bars, then a banana held out to a visitor at the bars until it reaches for it.</summary>
    private IEnumerator Bait(TaskBaitActor task)
    {
        if (!task.IsCageHit)
        {
            var ball = parts!.Quests.Stage.PoolBalls.Select(b => b.GetComponent<Pickup>()).FirstOrDefault(p => p != null && p.IsActiveAndEnabled);
            var held = false;
            yield return Drop();
            if (ball != null)
            {
                yield return Take(ball, r => held = r);
            }

            if (held)
            {
                yield return WalkTo(() => new Vector3(Math.Clamp(Player.Position.X, -3f, 3f), 0f, 1.6f), 0.3f, 6f);
                var bars = new Vector3(Player.Position.X, 1.0f, 0f);
                yield return AimUntil(() => bars, () => AimError(bars) < 3f, 2f);
                yield return Tap(Key.F);
                yield return Wait.Seconds(1f);
            }

            Trace($"threw a ball at the front bars: {(task.IsCageHit ? "the cage rang" : "no cage hit")}");
        }

        if (task.IsCageHit && !task.IsAnyBaited)
        {
            var held = false;
            yield return TakeKind(PickupKind.Banana, r => held = r);
            if (!held)
            {
                yield return TakeKind(PickupKind.Apple, r => held = r);
            }

            if (held)
            {
                yield return OfferToVisitor(() => task.IsAnyBaited);
            }
        }
    }

    /// <summary>The nearest visitor wearing an item of the kind whose face the hand can reach from the front bars.</summary>
    private ActorBase? Wearer(PickupKind kind)
    {
        ActorBase? best = null;
        var bestDistance = float.MaxValue;
        ((IActorRoster)parts!.Characters).ForEachBusyActor(a =>
        {
            if (!a.IsActiveAndEnabled || !a.Name.StartsWith("Visitor", StringComparison.Ordinal) || Worn(a, kind) is not { } worn)
            {
                return;
            }

            var at = worn.Transform.Position;
            var d = Vector3.Distance(at, AtBarsBefore(a) + new Vector3(0f, 0.8f, 0f));
            if (d < 5.5f && at.Y < 2.4f && d < bestDistance)
            {
                best = a;
                bestDistance = d;
            }
        });
        return best;
    }

    /// <summary>The spot inside the front bars straight before the character.</summary>
    private static Vector3 AtBarsBefore(ActorBase actor)
    {
        var face = FaceOf(actor);
        return face.Z > 0.8f ? Flat(face) - new Vector3(0f, 0f, 0f) : new Vector3(Math.Clamp(face.X, -ZooLayout.HalfWidth + 0.6f, ZooLayout.HalfWidth - 0.6f), 0f, 0.6f);
    }

    /// <summary>The instant camera from the rack pointed at a visitor wearing a hat; the left button takes the picture.</summary>
    private IEnumerator Photograph(QuestTask task)
    {
        var camera = parts!.Props.Rack.Select(s => s.Pickup).FirstOrDefault(p => p?.GetComponent<Polaroid>() != null);
        if (Grabber.GrabbedGripRight?.Pickup?.GetComponent<Polaroid>() == null)
        {
            yield return Drop();
            if (camera == null)
            {
                yield return Wait.Seconds(0.5f);
                yield break;
            }

            var held = false;
            yield return Take(camera, r => held = r);
            if (!held)
            {
                yield break;
            }
        }

        var subject = Wearer(PickupKind.Hat);
        if (subject == null)
        {
            Trace("no visitor in a hat in sight: waiting");
            yield return Wait.Seconds(1f);
            yield break;
        }

        yield return WalkTo(() => AtBarsBefore(subject) + new Vector3(0f, 0f, 0.8f), 0.4f, 8f);
        yield return AimUntil(() => FaceOf(subject), () => AimError(FaceOf(subject)) < 3f, 2f);
        yield return Click();
        yield return WaitFor(() => task.SubTaskCompletedCount >= task.SubTaskCount, 2f);
    }

    /// <summary>Takes the nearest free item of the kind: the cage's own first, else one from the shelves.</summary>
    private IEnumerator TakeKind(PickupKind kind, Action<bool> done)
    {
        done(false);
        if (Grabber.GrabbedGripRight?.Pickup?.pickupType?.Value == (int)kind)
        {
            done(true);
            yield break;
        }

        var item = FreeItem(kind);
        if (item == null)
        {
            yield break;
        }

        yield return Drop();
        var held = false;
        yield return Take(item, r => held = r);
        done(held);
    }

    private Pickup? FreeItem(PickupKind kind)
    {
        Pickup? best = null;
        var bestDistance = float.MaxValue;
        void Consider(Pickup? p)
        {
            if (p == null || !p.IsActiveAndEnabled || p.pickupType?.Value != (int)kind || !InCage(p.Transform.Position))
            {
                return;
            }

            var d = Flat(p.Transform.Position - Player.Position).Length();
            if (d < bestDistance)
            {
                best = p;
                bestDistance = d;
            }
        }

        foreach (var p in parts!.Interaction.LooseItems?.Placed ?? new List<Pickup>())
        {
            Consider(p);
        }

        foreach (var slot in parts.Props.ShelfSlots)
        {
            Consider(slot.GetFirst()?.Pickup);
        }

        foreach (var list in parts.Interaction.Pickups.GetBusyItems().Values)
        {
            foreach (var item in list)
            {
                Consider(item.GetComponent<Pickup>());
            }
        }
        return best;
    }

    private static bool InCage(Vector3 at) =>
        at.Z > 0.2f && at.Z < ZooLayout.Depth - 0.1f && MathF.Abs(at.X) < ZooLayout.HalfWidth - 0.05f && at.Y > -0.2f && at.Y < ZooLayout.WallHeight;

    /// <summary>The nearest visitor in reach of the cage: the cage's own first, or one at the bars.</summary>
    private ActorBase? Visitor(bool standing, PickupKind? wearing = null, bool pooledOnly = false, bool atBars = false)
    {
        ActorBase? best = null;
        var bestDistance = float.MaxValue;
        void Consider(ActorBase actor)
        {
            if (!actor.IsActiveAndEnabled || actor is not ActorZoo && !ReferenceEquals(actor, parts!.Installer.DemoCharacter)
                || (_passedOver.TryGetValue(actor, out var passedUntil) && Time.Time < passedUntil))
            {
                return;
            }

            var state = actor.ActorInstaller?.GetModule<StateMachineModule>()?.CurrentStateID;
            if (standing && state is not (ActorStates.Idle or ActorStates.Interact or ActorStates.ObserveAction or ActorStates.GivePickup
                or ActorStates.Annoy or ActorStates.Reaction or ActorStates.Eat))
            {
                // Face up and standing still: not lying, climbing or running about.
                return;
            }

            if (wearing is { } kind && Worn(actor, kind) == null)
            {
                return;
            }

            var face = FaceOf(actor);
            var reachable = atBars ? face.Z is > -3.5f and < 0.4f && MathF.Abs(face.X) < ZooLayout.HalfWidth - 0.5f
                && state is ActorStates.Interact or ActorStates.ObserveAction or ActorStates.Idle
                : face.Z is > -1.2f and < ZooLayout.Depth && MathF.Abs(face.X) < ZooLayout.HalfWidth - 0.3f;
            var d = Flat(face - Player.Position).Length();
            if (reachable && face.Y < 2.3f && d < bestDistance)
            {
                best = actor;
                bestDistance = d;
            }
        }

        if (!pooledOnly && !atBars && parts!.Installer.DemoCharacter is { } demo)
        {
            Consider(demo);
            if (best != null)
            {
                return best;
            }
        }

        ((IActorRoster)parts!.Characters).ForEachBusyActor(a =>
        {
            if (a.Name.StartsWith("Visitor", StringComparison.Ordinal))
            {
                Consider(a);
            }
        });
        return best;
    }

    /// <summary>A pooled item of the kind in one of the character's sockets.</summary>
    private static Pickup? Worn(ActorBase actor, PickupKind kind)
    {
        var body = actor.ActorInstaller?.GetModule<BodyReferencesModule>();
        foreach (var socket in new SocketBase?[] { body?._hatSocket, body?._glassesSocket, body?._maskSocket })
        {
            if (socket?.GetFirst()?.Pickup is { } item && item.pickupType?.Value == (int)kind)
            {
                return item;
            }
        }

        return null;
    }

    /// <summary>Where to stand <paramref name="distance"/> from the character, on the cage's side of it.</summary>
    private Vector3 Stand(ActorBase actor, float distance)
    {
        var face = Flat(FaceOf(actor));
        var away = Flat(Player.Position) - face;
        if (face.Z < 0.3f)
        {
            // Outside or at the bars: straight in front of it, inside the cage.
            return new Vector3(Math.Clamp(face.X, -ZooLayout.HalfWidth + 0.6f, ZooLayout.HalfWidth - 0.6f), 0f, MathF.Max(0.45f, distance - MathF.Max(0f, -face.Z)));
        }

        away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitZ;
        var at = face + (away * distance);
        return new Vector3(Math.Clamp(at.X, -ZooLayout.HalfWidth + 0.5f, ZooLayout.HalfWidth - 0.5f), 0f, Math.Clamp(at.Z, 0.5f, ZooLayout.Depth - 0.5f));
    }

    private IEnumerator WaitFor(Func<bool> condition, float seconds)
    {
        var until = Time.Time + seconds;
        while (!condition() && Time.Time < until)
        {
            yield return null;
        }
    }

    private static ActorStates? StateOf(ActorBase actor) => actor.ActorInstaller?.GetModule<StateMachineModule>()?.CurrentStateID;

    /// <summary>A line of detail: kept in <see cref="Lines"/> and logged, indented.</summary>
    private void Trace(string text) => Say("  " + text);

    private void Say(string text)
    {
        _lines.Add(text);
        Log.Info($"[{LogTag}] {text}");
    }
}
