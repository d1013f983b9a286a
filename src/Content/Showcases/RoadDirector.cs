using System.Collections;
using System.Numerics;
using Quests;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Voicelines;
using Veltrane.Zoo.Actors;
using Zoo.Content.Quests;
using Zoo.Content.Scenes;
using Zoo.Engine;
using Zoo.Engine.Input;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Showcases;

/// <summary>
/// Plays the road of one event as a player would, through the input device only: keys held and tapped, the pointer
/// moved and clicked (what the desktop backend feeds the input system). It watches the zoo to steer (where the
/// camera looks, where the items and characters are) and to judge each step, and logs "[Road] step: ok" or
/// "[Road] step: FAILED why" per step and "[Road] done: N of M steps" at the end. Every wait is bounded.
/// </summary>
public sealed class RoadDirector : InputDirector
{
    /// <summary>How long the road may wait for a visitor to come close enough to throw at.</summary>
    public float visitorWait = 80f;

    /// <summary>Throws at a visitor before the step counts as failed.</summary>
    public int throwTries = 6;

    /// <summary>How long the road may try to send the officer in and knock it out.</summary>
    public float officerWait = 90f;

    private readonly List<string> _steps = new();
    private string _lastThrow = "no throw";
    private string _blocked = string.Empty;
    private readonly List<ActorZoo> _actors = new();
    private readonly HashSet<ActorZoo> _knockedOut = new();
    private readonly Dictionary<ActorZoo, float> _passedOver = new();
    private readonly List<(float Time, ActorBase? Who)> _gasps = new();
    private readonly List<ActorBase?> _warnings = new();
    private ActorVoicelineManager? _voices;
    private float _knockedOutAt;
    private bool _blockedByWorn;
    private float _onTarget = 0.15f;
    private Camera _view = null!;

    // How fast a thrown item leaves the hand: the last throw's measured speed (the game's throw, about 25 m/s).
    private float _throwSpeed = 25f;

    // The bar the last judged throw met (its middle, where, and whether it is a cross bar), or none.
    private (Vector3 Bar, Vector3 At, bool Cross)? _metBar;

    /// <summary>The steps passed so far.</summary>
    public int Passed { get; private set; }

    /// <summary>The steps tried so far.</summary>
    public int Tried { get; private set; }

    /// <summary>The road has ended (every step tried).</summary>
    public bool Done { get; private set; }

    /// <summary>Each step's line, as logged.</summary>
    public IReadOnlyList<string> Steps => _steps;

    protected override string LogTag => "Road";

    protected override void OnPartsMissing()
    {
        Report("road set up", false, "the zoo's parts are missing");
        Finish();
    }

    protected override IEnumerator Play()
    {
        var p = parts!;
        if (p.Interaction.LooseItems == null)
        {
            OnPartsMissing();
            yield break;
        }

        _view = p.Installer.Player.GetComponentInChildren<Camera>(includeInactive: true)!;

        // What the player hears: a bystander's gasp or comment after a knock-out is a reaction too.
        _voices = p.Characters.SceneObject.GetComponent<ActorVoicelineManager>();
        if (_voices != null)
        {
            _voices.LineStarted += OnLine;
        }

        yield return Wait.Seconds(0.5f);
        CaptureCursor();
        yield return null;

        // Walk: a second of W moves the animal ahead.
        var player = p.Installer.Player.Transform;
        var start = player.Position;
        yield return Hold(Key.W, 0.6f);
        Report("walk", Flat(player.Position - start).Length() > 0.5f, $"moved {Flat(player.Position - start).Length():F2} m");
        yield return Hold(Key.S, 0.5f);

        var grabber = Grabber;
        var attractor = Attractor;
        var banana = p.Interaction.LooseItems.Placed.Find(x => x.Name.StartsWith("Banana", StringComparison.Ordinal));
        var took = false;
        if (banana != null)
        {
            yield return Take(banana, grabber, attractor, r => took = r);
        }

        Report("take the banana", took, banana == null ? "no banana in the cage" : "it never reached the hand");

        // A visitor close enough to aim at: in the cage, or at the bars.
        ActorZoo? victim = null;
        var thrownTries = 0;
        if (took)
        {
            // A knock-out is watched: wait (bounded) until a second visitor is out.
            var company = Time.Time + 30f;
            while (CountVisitors() < 2 && Time.Time < company)
            {
                yield return null;
            }

            // Fetch the banana again for the next try, or the apple once the banana has gone over the bars.
            yield return KnockOut(() => LooseInCage(p, "Banana") ?? Throwable(p, player.Position), null, player, grabber, attractor, v => victim = v, n => thrownTries = n);
        }

        _steps.Add("  (" + _lastThrow + ")");
        Report("thrown fruit knocks out a visitor", victim != null, took ? $"{thrownTries} throws, no knock-out; {_lastThrow}" : "no banana in the hand");

        // A bystander reacts to the knock-out.
        var reacted = false;
        if (victim != null)
        {
            var until = Time.Time + 6f;
            while (!reacted && Time.Time < until)
            {
                reacted = _gasps.Exists(g => g.Time >= _knockedOutAt && !ReferenceEquals(g.Who, victim))
                    || AnyOther(victim, a => a.StateMachine.CurrentStateID == ActorStates.Reaction
                        || a.ActorInstaller?.GetModule<AttentionModule>()?.CurrentTarget is { } looked && looked.Transform.IsChildOf(victim.Transform));
                yield return null;
            }
        }

        Report("a bystander reacts", reacted, victim == null ? "nobody was knocked out" : $"none of {CountVisitors() - 1} others gasped, reacted or looked within 6 s");
        if (grabber.IsGrabbedRight)
        {
            // Empty the hand for the quest's button.
            yield return Look(new Vector2(0f, -200f), 0.3f);
            yield return Tap(Key.E);
            yield return Wait.Seconds(0.3f);
        }

        yield return PlayQuest(p, player, grabber, attractor);

        // The officer last: once it is in the cage it fights the animal, and the quest's steps want a quiet cage.
        yield return PlayOfficer(p, player, grabber, attractor);
        Finish();
    }

    /// <summary>A thrown item hits the officer at its viewing point, and it climbs in after the animal.</summary>
    private IEnumerator PlayOfficer(ZooSceneParts p, Transform player, NonVrHandsGrabber grabber, NonVrHandAttractor attractor)
    {
        // Rounds, as a player plays it: hit the officer at its viewing point with a thrown item, wait for it in the
        // cage, punch it out; when it gives up and climbs out before it is down, throw at it again.
        var sentIn = false;
        var climbedIn = false;
        var knocked = false;
        var officerThrows = 0;
        var punches = 0;
        var why = "the officer never came in";
        ActorZoo? cop = null;
        var officerUntil = Time.Time + officerWait;
        while (!knocked && Time.Time < officerUntil && officerThrows < throwTries * 2)
        {
            var officerIn = false;
            while (!officerIn && Time.Time < officerUntil && officerThrows < throwTries * 2)
            {
                if (!grabber.IsGrabbedRight)
                {
                    var again = false;
                    if (Throwable(p, player.Position) is { } fruit)
                    {
                        yield return Take(fruit, grabber, attractor, r => again = r);
                    }

                    if (!again)
                    {
                        break;
                    }
                }

                var officer = Officer(p);
                if (officer != null && officer.StateMachine.CurrentStateID == ActorStates.GoToObservePoint)
                {
                    // On its way: go and wait a step inside the bars in front of the viewing point it is heading for.
                    var from = officer.Transform.Position;
                    yield return Wait.Seconds(0.25f);
                    if (Heading(from, officer.Transform.Position) is { } point)
                    {
                        yield return WalkTo(() => new Vector3(point.X, 0f, 1.2f), 0.4f, 1f);
                    }

                    continue;
                }

                if (officer == null || officer.StateMachine.CurrentStateID != ActorStates.ObserveAction)
                {
                    yield return null;
                    continue;
                }

                ActorZoo? went = null;
                var threw = false;
                yield return ApproachAndThrow(officer, player, grabber, s => went = s, t => threw = t, atBody: true);
                Log.Info("[Road]   try: " + _lastThrow);
                officerThrows += threw ? 1 : 0;
                officerIn = went != null;
                cop = went;
            }

            if (!officerIn || cop == null)
            {
                why = $"{officerThrows} throws; {_lastThrow}";
                break;
            }

            sentIn = true;

            // It climbs over the bars and comes at the animal: wait for it in the middle of the cage, on the floor (an
            // animal up on the bars is out of its reach, and it gives up and climbs out again).
            yield return WalkTo(() => CageMiddle, 0.5f, 6f);
            var inUntil = Time.Time + 25f;
            while (Time.Time < inUntil && !(InCage(cop.Transform.Position) && cop.StateMachine.CurrentStateID == ActorStates.ActorFight))
            {
                yield return null;
            }

            if (!InCage(cop.Transform.Position))
            {
                why = $"the officer is in {cop.StateMachine.CurrentStateID} at ({cop.Transform.Position.X:F1}, {cop.Transform.Position.Z:F1})";
                continue;
            }

            climbedIn = true;

            // Punch it out: empty the hand, face it close up, and hit until it drops; while it is in the cage.
            if (grabber.IsGrabbedRight)
            {
                yield return Look(new Vector2(0f, -200f), 0.3f);
                yield return Tap(Key.E);
            }

            var punchUntil = Time.Time + 30f;
            while (!knocked && Time.Time < punchUntil && InCage(BodyOf(cop)?.Position ?? cop.Transform.Position))
            {
                var body = BodyOf(cop)?.Position ?? cop.Transform.Position;
                if (Flat(body - player.Position).Length() > 0.9f)
                {
                    yield return WalkTo(() => Inside(BodyOf(cop)?.Position ?? cop.Transform.Position), 0.8f, 3f);
                }

                yield return AimUntil(() => HeadOf(cop)?.Position ?? body, () => AimError(HeadOf(cop)?.Position ?? body) < 8f, 0.5f);
                // The punch is the left button (the use of a held item, a blow with an empty hand).
                Input.Devices.ClickMouseButton(MouseButton.Left);
                yield return null;
                yield return null;
                punches++;
                var settle = Time.Time + 0.5f;
                while (Time.Time < settle && !knocked)
                {
                    knocked = cop.StateMachine.CurrentStateID == ActorStates.Knockout;
                    yield return null;
                }
            }

            why = $"{punches} punches; the officer is in {cop.StateMachine.CurrentStateID}";
            if (!knocked)
            {
                // Back on the floor, clear of the bars, for the next round.
                yield return WalkTo(() => CageMiddle, 0.5f, 4f);
            }
        }

        Report("a throw sends the officer in", sentIn, why);
        Report("officer climbs in", climbedIn, why);
        Report("officer knocked out", knocked, why);
        if (!knocked || cop == null)
        {
            yield break;
        }

        // Its knock-out sends SWAT: it comes in over the bars and shoots at the animal.
        ActorZoo? swat = null;
        var swatUntil = Time.Time + 40f;
        var punchAgainAt = Time.Time + 12f;
        while (Time.Time < swatUntil && !(swat != null && InCage(swat.Transform.Position)))
        {
            swat = Busy(p, "Swat");
            if (swat == null && Time.Time > punchAgainAt && cop.StateMachine.CurrentStateID != ActorStates.Knockout
                && InCage(BodyOf(cop)?.Position ?? cop.Transform.Position))
            {
                // Nobody came, and the officer is up punchAgainAt and back at the animal: knock it out once more.
                punchAgainAt = Time.Time + 12f;
                var body = BodyOf(cop)?.Position ?? cop.Transform.Position;
                if (Flat(body - player.Position).Length() > 0.9f)
                {
                    yield return WalkTo(() => Inside(BodyOf(cop)?.Position ?? cop.Transform.Position), 0.8f, 3f);
                }

                yield return AimUntil(() => HeadOf(cop)?.Position ?? body, () => AimError(HeadOf(cop)?.Position ?? body) < 8f, 0.5f);
                Input.Devices.ClickMouseButton(MouseButton.Left);
                punchAgainAt = cop.StateMachine.CurrentStateID == ActorStates.Knockout ? Time.Time + 12f : Time.Time + 0.5f;
            }

            yield return null;
        }

        Report("SWAT climbs in", swat != null && InCage(swat.Transform.Position), swat == null ? "no SWAT came" : $"SWAT is in {swat.StateMachine.CurrentStateID} at ({swat.Transform.Position.X:F1}, {swat.Transform.Position.Z:F1})");
        if (swat == null)
        {
            yield break;
        }

        // Each shot follows its warning ("AttackSwat") at once: the warning heard from it is the shot.
        var shotUntil = Time.Time + 30f;
        var warned = false;
        while (!warned && Time.Time < shotUntil)
        {
            warned = _warnings.Exists(w => ReferenceEquals(w, swat));
            if (!warned && Flat(swat.Transform.Position - player.Position).Length() < 3f)
            {
                // It punches an animal close by and shoots one farther than 2 m: keep away from it across the cage.
                var away = Inside(CageMiddle - (Flat(swat.Transform.Position - CageMiddle) * 1.5f));
                yield return WalkTo(() => away, 0.5f, 1f);
            }

            yield return null;
        }

        yield return Wait.Seconds(1f);
        Report("SWAT shoots", warned, $"SWAT is in {swat.StateMachine.CurrentStateID} and never fired");
    }

    /// <summary>The viewing point a character walking from <paramref name="from"/> to <paramref name="now"/> is heading for.</summary>
    private static Vector3? Heading(Vector3 from, Vector3 now)
    {
        var step = Flat(now - from);
        if (step.Length() < 0.05f)
        {
            return null;
        }

        Vector3? best = null;
        var bestCos = 0.7f;
        foreach (var point in World.ZooVisitorPoints.ObservePositions)
        {
            var to = Flat(point - now);
            if (to.Length() < 0.3f)
            {
                return point;
            }

            var cos = Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(step));
            if (cos > bestCos)
            {
                best = point;
                bestCos = cos;
            }
        }

        return best;
    }

    /// <summary>Where the animal waits for the officer: the cage's middle, clear of the bars.</summary>
    private static readonly Vector3 CageMiddle = new(0f, 0f, 3f);

    /// <summary>The point, kept a metre inside the bars and off the walls.</summary>
    private static Vector3 Inside(Vector3 at) => new(
        Math.Clamp(at.X, -World.ZooLayout.HalfWidth + 0.6f, World.ZooLayout.HalfWidth - 0.6f),
        at.Y,
        Math.Clamp(at.Z, 1f, World.ZooLayout.Depth - 0.6f));

    private static bool InCage(Vector3 at) => at.Z > 0.3f && at.Z < World.ZooLayout.Depth && MathF.Abs(at.X) < World.ZooLayout.HalfWidth && at.Y < 1.5f;

    private ActorZoo? Busy(ZooSceneParts p, string name)
    {
        ActorZoo? found = null;
        ((IActorRoster)p.Characters).ForEachBusyActor(a => found ??= a is ActorZoo { IsActiveAndEnabled: true } zoo && zoo.Name == name ? zoo : null);
        return found;
    }

    private IEnumerator PlayQuest(ZooSceneParts p, Transform player, NonVrHandsGrabber grabber, NonVrHandAttractor attractor)
    {
        var quest = p.Quests.Services.QuestSystem.CurrentQuest;
        if (quest == null)
        {
            Report("the first quest is on", false, "no current quest");
            yield break;
        }

        var until = Time.Time + 40f;
        var detour = Key.A;
        while (quest.ActiveTask is not TaskButton && Time.Time < until)
        {
            // Walk onto the sand (again, if something pushed the animal off it on the way).
            var before = player.Position;
            yield return WalkTo(() => ZooQuestStage.LookoutCentre, 0.3f, 6f);
            yield return null;
            if (quest.ActiveTask is not TaskButton && Flat(player.Position - before).Length() < 1f)
            {
                // Held up on the way (a character, a crate, the bars): back off and go round it another way.
                yield return Hold(Key.S, 0.5f);
                yield return Hold(detour, 1f);
                detour = detour == Key.A ? Key.D : Key.A;
            }
        }

        Report("sand lookout reached", quest.ActiveTask is TaskButton, $"the task is {quest.ActiveTask?.GetType().Name ?? "none"}, the animal at ({player.Position.X:F1}, {player.Position.Y:F1}, {player.Position.Z:F1})");

        var button = p.Quests.Stage.TroughButton;
        var pressed = false;
        for (var tryNo = 0; tryNo < 3 && !pressed && quest.ActiveTask is TaskButton; tryNo++)
        {
            if (grabber.IsGrabbedRight)
            {
                // E with a full hand lets go of the item: empty it first.
                yield return Look(new Vector2(0f, -200f), 0.3f);
                yield return Tap(Key.E);
                yield return Wait.Seconds(0.3f);
            }

            yield return AimUntil(() => button.Transform.Position, () => button.IsHovered, 5f);
            yield return Tap(Key.E);
            var wait = Time.Time + 1.5f;
            while (quest.ActiveTask is TaskButton && Time.Time < wait)
            {
                yield return null;
            }

            pressed = quest.ActiveTask is not TaskButton;
        }

        Report("red button pressed", pressed, button.IsHovered ? $"E on the hovered button did nothing (the hand {(grabber.IsGrabbedRight ? "holds " + grabber.GrabbedGripRight?.Pickup?.Name : "is empty")})" : "the dot never rested on the button");

        var slot = p.Props.ShelfSlots.Count > 0 ? p.Props.ShelfSlots[0] : null;
        var hat = slot?.GetFirst()?.Pickup;
        var hatTaken = false;
        if (hat != null)
        {
            yield return Take(hat, grabber, attractor, r => hatTaken = r);
        }

        Report("hat taken from the shelf", hatTaken, hat == null ? "no hat on the shelf" : "the hat never reached the hand");

        var socket = p.Props.Dummy.HatSocket;
        var worn = false;
        var missed = "no hat in the hand";
        for (var tryNo = 0; tryNo < 3 && hatTaken && hat != null && !worn; tryNo++)
        {
            if (!ReferenceEquals(grabber.GrabbedGripRight?.Pickup, hat))
            {
                // It fell beside the dummy: take it up again, from a step back.
                yield return Hold(Key.S, 0.4f);
                var again = false;
                yield return Take(hat, grabber, attractor, r => again = r);
                if (!again)
                {
                    missed = "the dropped hat never came back to the hand";
                    break;
                }
            }

            // Step about until the hand holding the hat is over the dummy's head, then let go there.
            var hand = grabber.ControllerRight ?? grabber.Transform;
            yield return StepHandOver(() => socket.AttachPoint.Position, hand, 0.08f, 12f, settle: 0.3f);
            var off = hand.Position - socket.AttachPoint.Position;
            yield return Tap(Key.E);
            var wait = Time.Time + 2f;
            while (!ReferenceEquals(socket.GetFirst()?.Pickup, hat) && Time.Time < wait)
            {
                yield return null;
            }

            worn = ReferenceEquals(socket.GetFirst()?.Pickup, hat);
            missed = $"the dummy's socket did not take the hat, let go {off.Length():F2} m from it ({off.X:F2}, {off.Y:F2}, {off.Z:F2})";
            if (!worn)
            {
                Log.Info("[Road]   try: " + missed);
            }
        }

        Report("hat on the dummy", worn, missed);

        until = Time.Time + 5f;
        while (!quest.IsQuestCompleted && Time.Time < until)
        {
            yield return null;
        }

        Report("Quest complete", quest.IsQuestCompleted, $"the task is {quest.ActiveTask?.GetType().Name ?? "none"}");
    }

    /// <summary>Throws what the hand holds at visitors' faces, fetching the next item after a miss, until one is knocked out.</summary>
    private IEnumerator KnockOut(Func<Pickup?> next, ActorZoo? except, Transform player, NonVrHandsGrabber grabber, NonVrHandAttractor attractor, Action<ActorZoo?> done, Action<int> throws)
    {
        ActorZoo? victim = null;
        var thrownTries = 0;
        var deadline = Time.Time + visitorWait;
        var insideUntil = Time.Time + (visitorWait * 0.5f);
        while (victim == null && Time.Time < deadline && thrownTries < throwTries)
        {
            // Visitors come into the cage to tease: wait a while for a face in the cage before throwing through the bars.
            var target = NearestVisitor(player.Position, insideOnly: Time.Time < insideUntil, except);
            if (target == null)
            {
                yield return null;
                continue;
            }

            var threw = false;
            yield return ApproachAndThrow(target, player, grabber, s => victim = s, t => threw = t);
            Log.Info("[Road]   try: " + _lastThrow);
            thrownTries += threw ? 1 : 0;
            if (victim == null && !grabber.IsGrabbedRight)
            {
                var again = false;
                if (next() is { } item)
                {
                    yield return Take(item, grabber, attractor, r => again = r);
                }

                if (!again)
                {
                    break;
                }
            }
        }

        done(victim);
        throws(thrownTries);
    }

    private ActorZoo? Officer(ZooSceneParts p) => Busy(p, "Police");

    /// <summary>
    /// Something loose in the cage to throw: the apple or the banana, else the nearest small item lying about (what
    /// a visitor dropped, a thrown fruit come back), a round one before others.
    /// </summary>
    private Pickup? Throwable(ZooSceneParts p, Vector3 near)
    {
        if ((LooseInCage(p, "Apple") ?? LooseInCage(p, "Banana")) is { } fruit)
        {
            return fruit;
        }

        Pickup? best = null;
        var bestScore = float.MaxValue;
        var cage = new Vector3(0f, 1f, World.ZooLayout.Depth * 0.5f);
        foreach (var collider in Zoo.Engine.Physics.PhysicsWorld.Of(Host).OverlapSphere(cage, 6.5f, PhysicsLayers.Mask(PhysicsLayers.Pickup), Zoo.Engine.Physics.QueryTriggerInteraction.Ignore))
        {
            var item = collider.SceneObject.GetComponentInParent<Pickup>();
            var size = collider.Bounds.Size;
            if (item == null || !item.IsAttractable || !item.IsGrabbable || !InCage(item) || item.CheckIsGrabbed() || MathF.Max(size.X, MathF.Max(size.Y, size.Z)) > 0.3f)
            {
                continue;
            }

            var score = Flat(item.Transform.Position - near).Length() + (collider is Zoo.Engine.Physics.SphereCollider ? 0f : 1.5f);
            if (score < bestScore)
            {
                best = item;
                bestScore = score;
            }
        }

        return best;
    }

    private static Pickup? LooseInCage(ZooSceneParts p, string kind) =>
        p.Interaction.LooseItems!.Placed.Find(x => x.Name.StartsWith(kind, StringComparison.Ordinal) && InCage(x));

    /// <summary>
    /// Walks to a clear line, aims and throws at the target's face (or, <paramref name="atBody"/>, its chest) and
    /// waits for the throw's effect: a knock-out, or for a body hit the character leaving its patrol.
    /// </summary>
    private IEnumerator ApproachAndThrow(ActorZoo target, Transform player, NonVrHandsGrabber grabber, Action<ActorZoo?> knocked, Action<bool> threw, bool atBody = false)
    {
        knocked(null);
        threw(false);
        var head = atBody ? BodyOf(target) : HeadOf(target);
        _onTarget = atBody ? 0.3f : 0.15f;
        if (head == null)
        {
            yield break;
        }

        // Outside the bars: the fruit's way from two metres back crosses the bars high above the cross bar and near
        // the face's own gap (the cage-front points face gaps), so bring the hand two metres back, straight across.
        var outside = FaceOf(head).Z < 0.2f;

        // Look for a place in the cage with a clear line from the hand to the face (crates, bars, the other
        // characters' arms), nearest first, and walk there.
        var place = ClearPlace(head, target, player.Position);
        if (place is { } spot)
        {
            yield return WalkTo(() => spot, 0.3f, 10f);
        }
        else
        {
            // Nothing clear from anywhere yet: come close and look again from there.
            Func<Vector3> near = () =>
            {
                var from = Flat(player.Position - FaceOf(head));
                var d = from.Length();
                return d < 2f ? player.Position : FaceOf(head) + (from / MathF.Max(d, 1e-3f) * 1.6f);
            };
            yield return WalkTo(near, 0.4f, 8f);
        }

        // As a player waits for a clear shot: aim, and while hands, held-out items or bars stand between the fruit
        // and the face, step aside a little and aim again.
        var clearBy = Time.Time + (outside ? 7f : 5f);
        var side = Key.D;
        var nudge = outside ? 2 : 1;
        var swept = 0;
        var clear = false;
        var lift = 0.04f;
        while (Time.Time < clearBy && grabber.IsGrabbedRight && target.StateMachine.CurrentStateID != ActorStates.Knockout)
        {
            // Aim at the face, and higher at a distance, where the arc drops the fruit below it: throw as soon as the
            // throw from here (the game's own aim and the fruit's arc) meets the face first.
            var fruit = grabber.GrabbedGripRight?.Pickup;
            foreach (var up in Lifts(head, fruit))
            {
                lift = up;
                yield return AimUntil(() => FaceOf(head) + new Vector3(0f, lift, 0f), () => AimError(FaceOf(head) + new Vector3(0f, lift, 0f)) < 1f, 1.5f);
                if (fruit != null && grabber.IsGrabbedRight && ThrowMeets(fruit, head, target, atBody))
                {
                    clear = true;
                    break;
                }
            }

            if (clear)
            {
                break;
            }

            if (outside)
            {
                // Through the bars both the view's line and the item's way must pass a gap. On a bar, step the
                // smallest step a key gives (a single frame's press) to the side that takes the way off the bar, and
                // for a cross bar back or ahead; else sweep sideways, ever wider to either side.
                if (_metBar is { Cross: false } upright)
                {
                    var right = Flat(Camera.Right);
                    var away = upright.At.X - upright.Bar.X;
                    yield return Nudge(away * right.X > 0f ? Key.D : Key.A);
                }
                else if (_metBar is { Cross: true } across)
                {
                    var below = across.At.Y < across.Bar.Y;
                    yield return Nudge(below || player.Position.Z < 0.8f ? Key.S : Key.W);
                }
                else
                {
                    yield return Nudge(side);
                    if (++swept >= nudge)
                    {
                        side = side == Key.D ? Key.A : Key.D;
                        swept = 0;
                        nudge += 3;
                    }
                }
            }
            else
            {
                yield return Hold(side, 0.25f);
                side = side == Key.D ? Key.A : Key.D;
            }
        }

        if (!clear)
        {
            // Try someone else for a while (a good while when what it wears covers the face).
            _passedOver[target] = Time.Time + (_blockedByWorn ? 30f : 6f);
            _lastThrow = $"no clear shot at a {target.Name} in {target.StateMachine.CurrentStateID} at ({FaceOf(head).X:F1}, {FaceOf(head).Z:F1}): {_blocked} in the way";
            yield break;
        }

        if (!grabber.IsGrabbedRight)
        {
            _lastThrow = "the fruit left the hand before the throw";
            yield break;
        }

        if (!Steady(target.StateMachine.CurrentStateID))
        {
            _passedOver[target] = Time.Time + 3f;
            _lastThrow = $"a {target.Name} moved on ({target.StateMachine.CurrentStateID}) before the throw";
            yield break;
        }

        // Time the throw to a still moment, as a player does: a face that moves a few centimetres between the press
        // and the hit (the wind-up and the flight, about 0.4 s) is missed.
        var watchUntil = Time.Time + 1.5f;
        while (Time.Time < watchUntil && grabber.GrabbedGripRight?.Pickup is { } held)
        {
            var before = FaceOf(head);
            for (var i = 0; i < 6; i++)
            {
                TurnTo(FaceOf(head) + new Vector3(0f, lift, 0f));
                yield return null;
            }

            if (Vector3.Distance(before, FaceOf(head)) < 0.012f && ThrowMeets(held, head, target, atBody))
            {
                break;
            }
        }

        var distance = (FaceOf(head) - Camera.Position).Length();
        _lastThrow = $"last at a {target.Name} ({FaceOf(head).X:F1}, {FaceOf(head).Y:F1}, {FaceOf(head).Z:F1}) in {target.StateMachine.CurrentStateID}, {distance:F1} m from the camera, aim off {AimError(FaceOf(head)):F1} deg";
        var thrown = grabber.GrabbedGripRight?.Pickup;
        threw(true);
        yield return Tap(Key.F);
        var until = Time.Time + 2f;
        var firstSlow = string.Empty;
        var lastSpeed = 0f;
        while (Time.Time < until)
        {
            if (thrown?.Rigidbody is { } flying && firstSlow.Length == 0)
            {
                var speed = flying.Velocity.Length();
                if (lastSpeed == 0f && speed > 5f)
                {
                    _throwSpeed = speed;
                }

                if (lastSpeed > 10f && speed < lastSpeed * 0.6f)
                {
                    var at = flying.Position;
                    firstSlow = $"; the throw stopped at ({at.X:F2}, {at.Y:F2}, {at.Z:F2})";
                    _lastThrow += firstSlow + $" player at ({player.Position.X:F1}, {player.Position.Z:F1})";
                }

                lastSpeed = MathF.Max(lastSpeed, speed);
            }

            if (atBody && !Steady(target.StateMachine.CurrentStateID) && target.StateMachine.CurrentStateID != ActorStates.GoToObservePoint)
            {
                knocked(target);
                yield break;
            }

            if (!atBody && target.StateMachine.CurrentStateID == ActorStates.Knockout)
            {
                _knockedOutAt = Time.Time - 0.5f;
                _knockedOut.Add(target);
                knocked(target);
                yield break;
            }

            yield return null;
        }
    }

    private IEnumerator Take(Pickup item, NonVrHandsGrabber grabber, NonVrHandAttractor attractor, Action<bool> done)
    {
        done(false);
        var player = parts!.Installer.Player.Transform;
        for (var tryNo = 0; tryNo < 3; tryNo++)
        {
            if (Flat(item.Transform.Position - player.Position).Length() > 3f)
            {
                yield return WalkTo(() => item.Transform.Position, 1.5f, 8f);
            }

            yield return AimUntil(() => item.Transform.Position, () => ReferenceEquals(attractor.PickupHover, item), 4f);
            if (!ReferenceEquals(attractor.PickupHover, item))
            {
                // Nothing hovers from here: step back and look again.
                yield return Hold(Key.S, 0.3f);
                continue;
            }

            yield return Tap(Key.E);
            var until = Time.Time + 2f;
            while (!ReferenceEquals(grabber.GrabbedGripRight?.Pickup, item) && Time.Time < until)
            {
                yield return null;
            }

            if (ReferenceEquals(grabber.GrabbedGripRight?.Pickup, item))
            {
                done(true);
                yield break;
            }
        }
    }

    /// <summary>Where the animal can stand to throw at the face: the nearest clear place 1.2-3 m from it, in the cage.</summary>
    private Vector3? ClearPlace(Transform head, ActorZoo target, Vector3 from)
    {
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        var h = FaceOf(head);
        for (var d = 1.2f; d <= 3.01f; d += 0.45f)
        {
            // Through the bars only nearly straight on: a slanting throw sees the gaps narrow.
            var widest = h.Z < 0.2f ? 15f : 70f;
            for (var angle = -widest; angle <= widest + 0.1f; angle += 5f)
            {
                // Around the direction from the face into the cage (world +z).
                var radians = angle * (MathF.PI / 180f);
                var direction = new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians));
                var at = new Vector3(h.X, 0f, h.Z) + (direction * d);
                if (at.Z < 0.5f || at.Z > World.ZooLayout.Depth - 0.6f || MathF.Abs(at.X) > World.ZooLayout.HalfWidth - 0.5f)
                {
                    continue;
                }

                var facing = Vector3.Normalize(Flat(h - at));
                var right = new Vector3(facing.Z, 0f, -facing.X);
                var hand = at + (right * 0.46f) + new Vector3(0f, 0.8f, 0f) + (facing * 0.22f);
                var distance = Flat(at - from).Length();
                if (distance < bestDistance && ClearShot(hand, head, target))
                {
                    best = at;
                    bestDistance = distance;
                }
            }
        }

        return best;
    }

    /// <summary>How far above the face to aim: a little, and at a distance also by what the arc drops over it.</summary>
    private IEnumerable<float> Lifts(Transform head, Pickup? fruit)
    {
        yield return 0.04f;
        var from = fruit?.Transform.Position ?? Camera.Position;
        var seconds = Vector3.Distance(FaceOf(head), from) / MathF.Max(_throwSpeed, 1f);
        var drop = 0.5f * 9.81f * seconds * seconds;
        if (drop > 0.03f)
        {
            yield return 0.04f + drop;
        }
    }

    /// <summary>
    /// Whether a throw now meets the target first: the game throws from the item toward what the view's centre rests
    /// on (cast from level with the item), and the item flies an arc from there. The arc is followed in short steps
    /// with the fruit's size; the first thing it meets must be the target's head (or, <paramref name="atBody"/>, its
    /// body).
    /// </summary>
    private bool ThrowMeets(Pickup fruit, Transform head, ActorZoo target, bool atBody)
    {
        var world = Zoo.Engine.Physics.PhysicsWorld.Of(Host);
        var from = fruit.Transform.Position;
        var ray = _view.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        var look = ray.Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(ray.Direction) : Camera.Forward;
        var origin = ray.Origin + (look * MathF.Max(0f, Vector3.Dot(from - ray.Origin, look)));
        var direction = look;
        var aimMask = PhysicsLayers.Mask(PhysicsLayers.Default, PhysicsLayers.Ground, PhysicsLayers.MetalBar, PhysicsLayers.Tree,
            PhysicsLayers.Actor, PhysicsLayers.Ragdoll);
        if (world.Raycast(origin, look, out var aimed, 100f, aimMask, Zoo.Engine.Physics.QueryTriggerInteraction.Ignore))
        {
            var delta = aimed.Point - from;
            if (delta.Length() > 0.05f && Vector3.Dot(delta, look) > 0f)
            {
                direction = Vector3.Normalize(delta);
            }
        }

        var pathMask = PhysicsLayers.Mask(PhysicsLayers.Default, PhysicsLayers.Ground, PhysicsLayers.MetalBar, PhysicsLayers.Tree,
            PhysicsLayers.Ragdoll, PhysicsLayers.AttachedItem, PhysicsLayers.Pickup);
        var velocity = direction * _throwSpeed;

        // Start past the fruit's own collider (a held item in the way is on the pickup layer too).
        var radius = AcrossRadius(fruit, direction);
        var at = from + (direction * 0.15f);
        var gravity = world.Gravity;
        const float step = 1f / 60f;
        for (var t = 0f; t < 0.6f; t += step)
        {
            var next = at + (velocity * step) + (0.5f * step * step * gravity);
            velocity += gravity * step;
            var move = next - at;
            var length = move.Length();
            if (length > 1e-5f && world.SphereCast(at, radius, move / length, out var hit, length, pathMask, Zoo.Engine.Physics.QueryTriggerInteraction.Ignore))
            {
                var met = hit.Collider.Transform;
                _metBar = met.SceneObject.Layer == PhysicsLayers.MetalBar ? (met.Position, hit.Point, met.SceneObject.Name.StartsWith("Cross", StringComparison.Ordinal)) : null;
                _blockedByWorn = met.SceneObject.Layer == PhysicsLayers.AttachedItem && Vector3.Distance(hit.Point, FaceOf(head)) < 0.3f;
                _blocked = $"{met.SceneObject.Name} (layer {met.SceneObject.Layer}) at ({hit.Point.X:F2}, {hit.Point.Y:F2}, {hit.Point.Z:F2})";

                return Receives(target, met, atBody);
            }

            at = next;
        }

        _metBar = null;
        _blocked = "nothing (the arc passes by)";
        return false;
    }

    /// <summary>
    /// How wide the item is across its flight: the throw spins it about the hand's right, which keeps the part of
    /// its length that lies across the flight, so a banana held across the view meets bars a round fruit slips past.
    /// </summary>
    private static float AcrossRadius(Pickup item, Vector3 direction)
    {
        var side = Vector3.Cross(Vector3.UnitY, direction);
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX;
        switch (item.SceneObject.GetComponent<Zoo.Engine.Physics.Collider>())
        {
            case Zoo.Engine.Physics.SphereCollider sphere:
                return sphere.Radius;
            case Zoo.Engine.Physics.CapsuleCollider capsule:
                var local = capsule.Direction switch
                {
                    Zoo.Engine.Physics.CapsuleDirection.X => Vector3.UnitX,
                    Zoo.Engine.Physics.CapsuleDirection.Z => Vector3.UnitZ,
                    _ => Vector3.UnitY,
                };
                var axis = Vector3.Transform(local, item.Transform.Rotation);
                return capsule.Radius + (MathF.Abs(Vector3.Dot(axis, side)) * MathF.Max(0f, (capsule.Height * 0.5f) - capsule.Radius));
            case { } other:
                var extents = other.Bounds.Extents;
                return MathF.Max(extents.X, MathF.Max(extents.Y, extents.Z));
            default:
                return 0.05f;
        }
    }

    /// <summary>The collider is one the target's head (or body) feels hits on.</summary>
    private static bool Receives(ActorZoo target, Transform met, bool atBody)
    {
        var references = target.ActorInstaller?.GetModule<BodyReferencesModule>();
        var receiver = atBody ? references?.BodyHitReciever : references?.HeadHitReciever;
        if (receiver == null)
        {
            return false;
        }

        foreach (var hit in receiver.Hits)
        {
            if (ReferenceEquals(met, hit.Transform) || met.IsChildOf(hit.Transform))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Nothing but the face lies on the fruit's way to it (what a player sees before throwing).</summary>
    private bool ClearShot(Vector3 from, Transform head, ActorZoo target)
    {
        var to = FaceOf(head) - from;

        var length = to.Length();
        if (length < 1e-3f)
        {
            return true;
        }

        var mask = PhysicsLayers.Mask(PhysicsLayers.Default, PhysicsLayers.Ground, PhysicsLayers.MetalBar, PhysicsLayers.Tree,
            PhysicsLayers.Ragdoll, PhysicsLayers.AttachedItem);
        if (!Zoo.Engine.Physics.PhysicsWorld.Of(Host).SphereCast(from, 0.06f, to / length, out var hit, length + 0.3f, mask, Zoo.Engine.Physics.QueryTriggerInteraction.Ignore))
        {
            _blocked = "nothing";
            return false;
        }

        var hitAt = hit.Collider.Transform;
        _blockedByWorn = hitAt.SceneObject.Layer == PhysicsLayers.AttachedItem && Vector3.Distance(hit.Point, FaceOf(head)) < 0.3f;
        _blocked = $"{hitAt.SceneObject.Name} (layer {hitAt.SceneObject.Layer}) {hit.Distance:F2} of {length:F2} m";

        // The face itself, or what it wears (a mask, glasses) right on it.
        return ReferenceEquals(hitAt, head) || hitAt.IsChildOf(head)
            || (ReferenceEquals(ActorPart.ActorOf(hitAt.SceneObject), target) && Vector3.Distance(hit.Point, FaceOf(head)) < _onTarget);
    }

    private IEnumerator Look(Vector2 pixels, float seconds)
    {
        var frames = Math.Max(1, (int)(seconds * 60f));
        for (var i = 0; i < frames; i++)
        {
            Input.Devices.MouseDelta += pixels / frames;
            yield return null;
        }
    }

    /// <summary>A single frame's press, and two frames to settle.</summary>
    private IEnumerator Nudge(Key key)
    {
        Input.Devices.SetKey(key, true);
        yield return null;
        Input.Devices.SetKey(key, false);
        yield return null;
        yield return null;
    }

    private ActorZoo? NearestVisitor(Vector3 from, bool insideOnly, ActorZoo? except)
    {
        _actors.Clear();
        ((IActorRoster)parts!.Characters).ForEachBusyActor(a =>
        {
            if (a is ActorZoo zoo && zoo.IsActiveAndEnabled && (zoo.Name == "Visitor" || zoo.Name == "VisitorChild"))
            {
                _actors.Add(zoo);
            }
        });

        ActorZoo? best = null;
        var bestDistance = float.MaxValue;
        foreach (var actor in _actors)
        {
            var head = HeadOf(actor);
            if (head == null || ReferenceEquals(actor, except) || !Steady(actor.StateMachine.CurrentStateID)
                || (_passedOver.TryGetValue(actor, out var until) && Time.Time < until))
            {
                continue;
            }

            // In the cage, at its bars or at a viewing point, and not up on the bars.
            var at = FaceOf(head);
            var near = at.Z > (insideOnly ? 0.2f : -2.8f) && at.Z < ZooLayoutDepth && MathF.Abs(at.X) < 4.6f && at.Y < 2.2f;
            // Faces in the cage first: nothing stands between them and the fruit but the characters themselves.
            var distance = Flat(at - from).Length() + (at.Z < 0.2f ? 4f : 0f);
            if (near && distance < bestDistance)
            {
                best = actor;
                bestDistance = distance;
            }
        }

        return best;
    }

    /// <summary>
    /// States a visitor stands still in, face up (not climbing, lying or running about, nor leaning in to take the
    /// fruit the animal holds).
    /// </summary>
    private static bool Steady(ActorStates state) => state is ActorStates.Idle or ActorStates.Interact or ActorStates.ObserveAction
        or ActorStates.GivePickup or ActorStates.Annoy or ActorStates.Reaction or ActorStates.Eat;

    private int CountVisitors()
    {
        var count = 0;
        ((IActorRoster)parts!.Characters).ForEachBusyActor(a => count += a is ActorZoo { IsActiveAndEnabled: true } zoo && zoo.Name.StartsWith("Visitor", StringComparison.Ordinal) ? 1 : 0);
        return count;
    }

    private const float ZooLayoutDepth = World.ZooLayout.Depth - 0.5f;

    private bool AnyOther(ActorZoo except, Func<ActorZoo, bool> test)
    {
        var found = false;
        ((IActorRoster)parts!.Characters).ForEachBusyActor(a =>
        {
            if (!found && a is ActorZoo zoo && !ReferenceEquals(zoo, except) && zoo.IsActiveAndEnabled && test(zoo))
            {
                found = true;
            }
        });
        return found;
    }

    /// <summary>
    /// Where to aim at a face: a little above the middle of the head's collider. The head bone sits at the neck, and
    /// the top of the chest reaches the chin, so a throw at the bone or low on the face meets the chest first.
    /// </summary>
    private static Vector3 FaceOf(Transform head) =>
        (head.SceneObject.GetComponent<Zoo.Engine.Physics.Collider>() is { } collider ? collider.Bounds.Center : head.Position) + new Vector3(0f, 0.04f, 0f);

    private static Transform? BodyOf(ActorBase actor)
    {
        var references = actor.ActorInstaller?.GetModule<BodyReferencesModule>();
        var hits = references?.BodyHitReciever?.Hits;
        return hits is { Count: > 0 } ? hits[0].Transform : null;
    }

    private static bool InCage(Pickup item)
    {
        var at = item.Transform.Position;
        return item.IsActiveAndEnabled && at.Z > 0.2f && at.Z < World.ZooLayout.Depth && MathF.Abs(at.X) < World.ZooLayout.HalfWidth && at.Y > -0.5f;
    }

    private void Report(string step, bool ok, string why)
    {
        Tried++;
        if (ok)
        {
            Passed++;
        }

        var line = ok ? $"[Road] {step}: ok" : $"[Road] {step}: FAILED {why}";
        _steps.Add(line);
        if (ok)
        {
            Log.Info(line);
        }
        else
        {
            Log.Warning(line);
        }
    }

    protected override void OnDestroy()
    {
        if (_voices != null)
        {
            _voices.LineStarted -= OnLine;
        }
    }

    private void OnLine(ActorMouthAnimator mouth, VoicePrompt prompt)
    {
        if (prompt is VoicePrompt.ShortReact or VoicePrompt.KnockedOutSaw)
        {
            _gasps.Add((Time.Time, ActorPart.ActorOf(mouth.SceneObject)));
        }

        if (prompt is VoicePrompt.AttackSwat)
        {
            _warnings.Add(ActorPart.ActorOf(mouth.SceneObject));
        }
    }

    private void Finish()
    {
        ReleaseKeys(Key.W, Key.S, Key.A, Key.D, Key.E, Key.F);
        Done = true;
        Log.Info($"[Road] done: {Passed} of {Tried} steps");
    }
}
