using System.Collections;
using System.Numerics;
using Quests;
using Veltrane.Actors;
using Veltrane.VR;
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
public sealed class RoadDirector : Component
{
    /// <summary>How long the road may wait for a visitor to come close enough to throw at.</summary>
    public float visitorWait = 60f;

    /// <summary>Throws at a visitor before the step counts as failed.</summary>
    public int throwTries = 4;

    public ZooSceneParts? parts;

    private readonly List<string> _steps = new();
    private string _lastThrow = "no throw";
    private Vector3 _lastSpot;
    private float _stuckCheck;
    private readonly List<ActorZoo> _actors = new();
    private readonly HashSet<ActorZoo> _knockedOut = new();
    private InputSystem _input = null!;
    private Transform _camera = null!;
    private float _yawPerPixel = 0.15f;
    private float _pitchPerPixel = 0.085f;

    /// <summary>The steps passed so far.</summary>
    public int Passed { get; private set; }

    /// <summary>The steps tried so far.</summary>
    public int Tried { get; private set; }

    /// <summary>The road has ended (every step tried).</summary>
    public bool Done { get; private set; }

    /// <summary>Each step's line, as logged.</summary>
    public IReadOnlyList<string> Steps => _steps;

    protected override void OnStart()
    {
        _input = InputSystem.Of(Host);
        StartRoutine(Play());
    }

    private IEnumerator Play()
    {
        var p = parts;
        var camera = p?.Installer.Player.GetComponentInChildren<Camera>(includeInactive: true);
        if (p == null || camera == null || p.Interaction.Grabber == null || p.Interaction.Attractor == null || p.Interaction.LooseItems == null)
        {
            Report("road set up", false, "the zoo's parts are missing");
            Finish();
            yield break;
        }

        _camera = camera.Transform;
        yield return Wait.Seconds(0.5f);
        CaptureCursor();
        yield return null;

        // Walk: a second of W moves the animal ahead.
        var player = p.Installer.Player.Transform;
        var start = player.Position;
        yield return Hold(Key.W, 0.6f);
        Report("walk", Flat(player.Position - start).Length() > 0.5f, $"moved {Flat(player.Position - start).Length():F2} m");
        yield return Hold(Key.S, 0.5f);

        var grabber = p.Interaction.Grabber;
        var attractor = p.Interaction.Attractor;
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
        if (took && banana != null)
        {
            // A knock-out is watched: wait (bounded) until a second visitor is out.
            var company = Time.Time + 30f;
            while (CountVisitors() < 2 && Time.Time < company)
            {
                yield return null;
            }

            var deadline = Time.Time + visitorWait;
            while (victim == null && Time.Time < deadline && thrownTries < throwTries)
            {
                var target = NearestVisitor(player.Position, null);
                if (target == null)
                {
                    yield return null;
                    continue;
                }

                yield return ApproachAndThrow(target, player, grabber, s => victim = s);
                thrownTries++;
                if (victim == null && !grabber.IsGrabbedRight)
                {
                    // Fetch the banana again for the next try.
                    var again = false;
                    yield return Take(banana, grabber, attractor, r => again = r);
                    if (!again)
                    {
                        break;
                    }
                }
            }
        }

        Report("banana knocks out a visitor", victim != null, took ? $"{thrownTries} throws, no knock-out; {_lastThrow}" : "no banana in the hand");

        // A bystander reacts to the knock-out.
        var reacted = false;
        if (victim != null)
        {
            var until = Time.Time + 6f;
            while (!reacted && Time.Time < until)
            {
                reacted = AnyOther(victim, a => a.StateMachine.CurrentStateID == ActorStates.Reaction
                    || a.ActorInstaller?.GetModule<AttentionModule>()?.CurrentTarget is { } looked && looked.Transform.IsChildOf(victim.Transform));
                yield return null;
            }
        }

        Report("a bystander reacts", reacted, victim == null ? "nobody was knocked out" : $"none of {CountVisitors() - 1} others reacted or looked within 6 s");
        if (grabber.IsGrabbedRight)
        {
            // Empty the hand for the quest's button.
            yield return Look(new Vector2(0f, -200f), 0.3f);
            yield return Tap(Key.E);
            yield return Wait.Seconds(0.3f);
        }

        yield return PlayQuest(p, player, grabber, attractor);
        Finish();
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
        while (quest.ActiveTask is not TaskButton && Time.Time < until)
        {
            // Walk onto the sand (again, if something pushed the animal off it on the way).
            yield return WalkTo(() => ZooQuestStage.LookoutCentre, player, 0.3f, 6f);
            yield return null;
        }

        Report("sand lookout reached", quest.ActiveTask is TaskButton, $"the task is {quest.ActiveTask?.GetType().Name ?? "none"}");

        var button = p.Quests.Stage.TroughButton;
        var pressed = false;
        for (var tryNo = 0; tryNo < 3 && !pressed && quest.ActiveTask is TaskButton; tryNo++)
        {
            yield return AimUntil(() => button.Transform.Position, () => button.IsHovered, 5f);
            yield return Tap(Key.E);
            var wait = Time.Time + 1.5f;
            while (quest.ActiveTask is TaskButton && Time.Time < wait)
            {
                yield return null;
            }

            pressed = quest.ActiveTask is not TaskButton;
        }

        Report("red button pressed", pressed, button.IsHovered ? "E on the hovered button did nothing" : "the dot never rested on the button");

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
        if (hatTaken && hat != null)
        {
            // Step about until the hand holding the hat is over the dummy's head, then let go there.
            var hand = grabber.ControllerRight ?? grabber.Transform;
            yield return StepHandOver(() => socket.AttachPoint.Position, hand, player, 0.08f, 12f);
            yield return Tap(Key.E);
            var wait = Time.Time + 2f;
            while (!ReferenceEquals(socket.GetFirst()?.Pickup, hat) && Time.Time < wait)
            {
                yield return null;
            }

            worn = ReferenceEquals(socket.GetFirst()?.Pickup, hat);
        }

        Report("hat on the dummy", worn, hatTaken ? "the dummy's socket did not take the hat" : "no hat in the hand");

        until = Time.Time + 5f;
        while (!quest.IsQuestCompleted && Time.Time < until)
        {
            yield return null;
        }

        Report("Quest complete", quest.IsQuestCompleted, $"the task is {quest.ActiveTask?.GetType().Name ?? "none"}");
    }

    private IEnumerator ApproachAndThrow(ActorZoo target, Transform player, NonVrHandsGrabber grabber, Action<ActorZoo?> knocked)
    {
        knocked(null);
        var head = HeadOf(target);
        if (head == null)
        {
            yield break;
        }

        // In the cage, come within 2.5 m; at the bars, stand a metre inside them in front of it.
        Func<Vector3> spot = () =>
        {
            var h = head.Position;
            if (h.Z < 0.2f)
            {
                return new Vector3(h.X, 0f, 1.2f);
            }

            var from = Flat(player.Position - h);
            var d = from.Length();
            return d < 2.5f ? player.Position : h + (from / MathF.Max(d, 1e-3f) * 2f);
        };

        yield return WalkTo(spot, player, 0.4f, 10f);
        yield return AimUntil(() => head.Position, () => AimError(head.Position) < 1.5f, 3f);
        if (!grabber.IsGrabbedRight)
        {
            _lastThrow = "the banana left the hand before the throw";
            yield break;
        }

        var distance = (head.Position - _camera.Position).Length();
        _lastThrow = $"last at a {target.Name} ({head.Position.X:F1}, {head.Position.Y:F1}, {head.Position.Z:F1}) in {target.StateMachine.CurrentStateID}, {distance:F1} m from the camera, aim off {AimError(head.Position):F1} deg";
        yield return Tap(Key.F);
        var until = Time.Time + 2f;
        while (Time.Time < until)
        {
            if (target.StateMachine.CurrentStateID == ActorStates.Knockout)
            {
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
                yield return WalkTo(() => item.Transform.Position, player, 1.5f, 8f);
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

    /// <summary>Turns toward the point with the pointer and walks there with W, bounded by <paramref name="timeout"/>.</summary>
    private IEnumerator WalkTo(Func<Vector3> point, Transform player, float within, float timeout)
    {
        var until = Time.Time + timeout;
        while (Time.Time < until)
        {
            var to = Flat(point() - player.Position);
            if (to.Length() < within)
            {
                break;
            }

            var yawError = YawError(to);
            _input.Devices.SetKey(Key.W, MathF.Abs(yawError) < 35f);

            // Stuck behind something (a crate, a character): step sideways for a moment.
            if (Time.Time >= _stuckCheck)
            {
                var moved = Flat(player.Position - _lastSpot).Length();
                _lastSpot = player.Position;
                _stuckCheck = Time.Time + 0.5f;
                _input.Devices.SetKey(Key.A, moved < 0.15f && MathF.Abs(yawError) < 35f);
            }
            TurnBy(yawError, 0f);
            yield return null;
        }

        _input.Devices.SetKey(Key.W, false);
        _input.Devices.SetKey(Key.A, false);
        yield return null;
    }

    /// <summary>Walks with the keys, facing as it does, until <paramref name="hand"/> is over the point.</summary>
    private IEnumerator StepHandOver(Func<Vector3> point, Transform hand, Transform player, float within, float timeout)
    {
        var until = Time.Time + timeout;
        while (Time.Time < until)
        {
            var error = Flat(point() - hand.Position);
            if (error.Length() < within)
            {
                break;
            }

            var forward = Flat(_camera.Forward);
            forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
            var right = new Vector3(forward.Z, 0f, -forward.X);
            var ahead = Vector3.Dot(error, forward);
            var side = Vector3.Dot(error, right);
            _input.Devices.SetKey(Key.W, ahead > within * 0.5f);
            _input.Devices.SetKey(Key.S, ahead < -within * 0.5f);
            _input.Devices.SetKey(Key.D, side > within * 0.5f);
            _input.Devices.SetKey(Key.A, side < -within * 0.5f);
            yield return null;
            ReleaseKeys(Key.W, Key.S, Key.A, Key.D);
            yield return null;
        }

        ReleaseKeys(Key.W, Key.S, Key.A, Key.D);
        yield return Wait.Seconds(0.3f);
    }

    /// <summary>Moves the pointer until the view's centre lies on the point or <paramref name="reached"/> holds.</summary>
    private IEnumerator AimUntil(Func<Vector3> point, Func<bool> reached, float timeout)
    {
        var until = Time.Time + timeout;
        var settled = 0;
        while (Time.Time < until)
        {
            var to = point() - _camera.Position;
            if (reached())
            {
                // Stay on it for a few frames, so the hover and the aim are current.
                if (++settled >= 3)
                {
                    break;
                }
            }
            else
            {
                settled = 0;
            }

            var flat = Flat(to);
            var pitchWanted = MathF.Atan2(to.Y, flat.Length()) * (180f / MathF.PI);
            var forward = _camera.Forward;
            var pitchNow = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * (180f / MathF.PI);
            TurnBy(YawError(flat), pitchWanted - pitchNow);
            yield return null;
        }
    }

    /// <summary>Degrees between the view's centre and the point.</summary>
    private float AimError(Vector3 point)
    {
        var to = point - _camera.Position;
        if (to.LengthSquared() < 1e-8f)
        {
            return 0f;
        }

        var cos = Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(_camera.Forward));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * (180f / MathF.PI);
    }

    private float YawError(Vector3 flatTo)
    {
        if (flatTo.LengthSquared() < 1e-8f)
        {
            return 0f;
        }

        var forward = _camera.Forward;
        var wanted = MathF.Atan2(flatTo.X, flatTo.Z);
        var now = MathF.Atan2(forward.X, forward.Z);
        var error = (wanted - now) * (180f / MathF.PI);
        while (error > 180f)
        {
            error -= 360f;
        }

        while (error < -180f)
        {
            error += 360f;
        }

        return error;
    }

    /// <summary>Pointer movement for this frame toward the given turn (degrees), at most 40 pixels a frame each way.</summary>
    private void TurnBy(float yawDegrees, float pitchDegrees)
    {
        var x = Math.Clamp(yawDegrees * 0.6f / _yawPerPixel, -40f, 40f);
        var y = Math.Clamp(pitchDegrees * 0.6f / _pitchPerPixel, -40f, 40f);
        _input.Devices.MouseDelta += new Vector2(x, y);
    }

    private IEnumerator Look(Vector2 pixels, float seconds)
    {
        var frames = Math.Max(1, (int)(seconds * 60f));
        for (var i = 0; i < frames; i++)
        {
            _input.Devices.MouseDelta += pixels / frames;
            yield return null;
        }
    }

    private IEnumerator Hold(Key key, float seconds)
    {
        var until = Time.Time + seconds;
        while (Time.Time < until)
        {
            _input.Devices.SetKey(key, true);
            yield return null;
        }

        _input.Devices.SetKey(key, false);
        yield return null;
    }

    private IEnumerator Tap(Key key)
    {
        _input.Devices.SetKey(key, true);
        yield return null;
        yield return null;
        _input.Devices.SetKey(key, false);
        yield return null;
    }

    /// <summary>In the window the pointer turns the view only once a click on the 3D view has captured it.</summary>
    private void CaptureCursor()
    {
        if (_input.MouseLookRequiresCapture && !_input.CursorLocked)
        {
            _input.Devices.ClickMouseButton(MouseButton.Left);
        }
    }

    private void ReleaseKeys(params Key[] keys)
    {
        foreach (var key in keys)
        {
            _input.Devices.SetKey(key, false);
        }
    }

    private ActorZoo? NearestVisitor(Vector3 from, ActorZoo? except)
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
            if (ReferenceEquals(actor, except) || head == null || actor.StateMachine.CurrentStateID == ActorStates.Knockout)
            {
                continue;
            }

            // In the cage or at its bars, and not up on them.
            var at = head.Position;
            var near = at.Z > -1.2f && at.Z < ZooLayoutDepth && MathF.Abs(at.X) < 4.6f && at.Y < 2.2f;
            var distance = Flat(at - from).Length();
            if (near && distance < bestDistance)
            {
                best = actor;
                bestDistance = distance;
            }
        }

        return best;
    }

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

    private static Transform? HeadOf(ActorBase actor)
    {
        var references = actor.ActorInstaller?.GetModule<BodyReferencesModule>();
        var hits = references?.HeadHitReciever?.Hits;
        return hits is { Count: > 0 } ? hits[0].Transform : null;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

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

    private void Finish()
    {
        ReleaseKeys(Key.W, Key.S, Key.A, Key.D, Key.E, Key.F);
        Done = true;
        Log.Info($"[Road] done: {Passed} of {Tried} steps");
    }
}
