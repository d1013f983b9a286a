using System.Collections;
using System.Numerics;
using Veltrane.Actors;
using Veltrane.Voicelines;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Input;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Showcases;

/// <summary>
/// Plays the zoo's voices with the player's input alone (the pointer, E to grab, F to throw, S to walk back): it
/// takes the cage's banana, throws it at the head of a visitor standing at the bars near others (gasps, then a
/// bystander's "KnockedOutSaw"), watches the visitors at the bars say their lines, then takes a visitor's hand
/// through the bars and walks back with it. Every line a mouth starts is logged as "[VoicesShowcase] heard: PROMPT",
/// and the end as "[VoicesShowcase] done: N lines".
/// </summary>
public sealed class VoicesShowcaseDirector : Component
{
    public Interaction.LooseItemsPlacer? looseItems;
    public NonVrHandAttractor? attractor;

    /// <summary>How long it waits for visitors to gather at the bars before it throws anyway at whoever is nearest.</summary>
    public float gatherFor = 60f;

    public float watchFor = 20f;

    [Inject]
    private ActorVoicelineManager _voices = null!;

    private InputSystem _input = null!;
    private int _heard;
    private Vector2 _pixelsPerDegree = new(10f, 10f);

    /// <summary>"waiting", "taking", "throwing", "watching", "dragging", "done" or "gave up: ...".</summary>
    public string Stage { get; private set; } = "waiting";

    public int Heard => _heard;

    protected override void OnStart()
    {
        _input = InputSystem.Of(Host);
        _voices.LineStarted += OnLine;
        StartRoutine(Play());
    }

    protected override void OnDestroy() => _voices.LineStarted -= OnLine;

    private void OnLine(ActorMouthAnimator mouth, VoicePrompt prompt)
    {
        _heard++;
        Log.Info($"[VoicesShowcase] heard: {prompt} ({mouth.SceneObject.Name})");
    }

    private Transform? Camera => RenderWorld.Of(Host).MainCamera?.Transform;

    private IEnumerator Play()
    {
        yield return Wait.Seconds(1.5f);
        var banana = looseItems?.Placed.FirstOrDefault(p => p.SceneObject.Name.StartsWith("Banana", StringComparison.Ordinal));
        if (banana == null || attractor == null || Camera == null)
        {
            yield return End("gave up: no banana, hand or camera in the scene");
            yield break;
        }

        // A click on the view captures the pointer, as a player's first click does.
        _input.Devices.ClickMouseButton(MouseButton.Left);
        yield return Wait.Seconds(0.3f);
        yield return Calibrate();

        // Up to three throws, each with a fruit of the cage taken from where it lies.
        ActorMouthAnimator? target = null;
        for (var attempt = 0; attempt < 3 && target?.IsKnockedOut != true; attempt++)
        {
            Stage = "taking";
            var fruit = attempt == 0 ? banana : NearestFruit();
            if (fruit == null)
            {
                break;
            }

            yield return AimUntil(() => fruit.Transform.Position, () => ReferenceEquals(attractor.PickupHover, fruit), 6f);
            _input.Devices.TapKey(Key.E);
            var deadline = Time.Time + 3f;
            yield return Wait.Until(() => fruit.MainGrip?.IsGrabbed == true || Time.Time > deadline);
            if (fruit.MainGrip?.IsGrabbed != true)
            {
                Log.Info($"[VoicesShowcase] the {fruit.SceneObject.Name} never reached the hand");
                continue;
            }

            Stage = "throwing";
            var start = Time.Time;
            yield return Wait.Until(() => (target = Target(requireOthers: Time.Time - start < gatherFor)) != null || Time.Time - start > gatherFor * 2f);
            if (target == null)
            {
                yield return End("gave up: nobody came to the bars");
                yield break;
            }

            // Up to the bars in front of the target first: a short throw flies flat between the bars.
            var head = target.JawTransform ?? target.Transform;
            var walked = Time.Time;
            _input.Devices.HoldKey(Key.W, true);
            yield return AimUntil(() => head.Position, () => Camera is { } view && Horizontal(view.Position - head.Position) < 2.4f || Time.Time - walked > 4f, 5f);
            _input.Devices.HoldKey(Key.W, false);
            // A point of the head that both the view and the fruit's flight reach between the bars.
            var aimed = Time.Time;
            Vector3? point = null;
            while (point == null && Time.Time - aimed < 6f)
            {
                point = ClearShot(target, fruit);
                if (point == null)
                {
                    yield return AimUntil(() => head.Position, () => false, 0.25f);
                }
            }

            var aim = point ?? head.Position + new Vector3(0f, 0.1f, 0f);
            var offset = aim - head.Position;
            yield return AimUntil(() => head.Position + offset, () => AimError(head.Position + offset) < 0.25f, 1.5f);
            Log.Info($"[VoicesShowcase] throwing the {fruit.SceneObject.Name} at {target.SceneObject.Name}{(point == null ? " (no clear shot)" : string.Empty)}");
            _input.Devices.TapKey(Key.F);
            var hit = target;
            deadline = Time.Time + 2f;
            yield return Wait.Until(() => hit.IsKnockedOut || Time.Time > deadline);
            Log.Info($"[VoicesShowcase] {target.SceneObject.Name} {(target.IsKnockedOut ? "is knocked out" : "was missed")}");
        }

        yield return Wait.Seconds(5f);

        Stage = "watching";
        var watched = Time.Time;
        while (Time.Time - watched < watchFor)
        {
            var look = Target(requireOthers: false);
            yield return look == null ? Wait.Seconds(0.5f) : AimUntil(() => (look.JawTransform ?? look.Transform).Position, () => false, 0.5f);
        }

        Stage = "dragging";
        yield return Drag();
        yield return End("done");
    }

    private IEnumerator Drag()
    {
        var deadline = Time.Time + 30f;
        Pickup? hand = null;
        while (hand == null && Time.Time < deadline)
        {
            hand = ReachableHand();
            if (hand == null)
            {
                yield return Wait.Seconds(0.5f);
                continue;
            }

            // Walk up to the bars while aiming at the hand, until the hand is under the aim within reach.
            var held = hand;
            _input.Devices.HoldKey(Key.W, true);
            yield return AimUntil(() => held.Transform.Position, () => ReferenceEquals(attractor!.PickupHover, held) || Near(held), 8f);
            _input.Devices.HoldKey(Key.W, false);
            yield return AimUntil(() => held.Transform.Position, () => ReferenceEquals(attractor!.PickupHover, held), 3f);
            if (!ReferenceEquals(attractor!.PickupHover, held))
            {
                hand = null;
                continue;
            }

            _input.Devices.TapKey(Key.E);
            yield return Wait.Seconds(0.3f);
            if (held.MainGrip?.IsGrabbed != true)
            {
                hand = null;
            }
        }

        if (hand == null)
        {
            Log.Info("[VoicesShowcase] no visitor's hand came within reach");
            yield break;
        }

        Log.Info($"[VoicesShowcase] dragging {hand.SceneObject.Name}");
        _input.Devices.HoldKey(Key.S, true);
        yield return Wait.Seconds(2.5f);
        _input.Devices.HoldKey(Key.S, false);
        yield return Wait.Seconds(7f);
        _input.Devices.TapKey(Key.E);
        yield return Wait.Seconds(2f);
    }

    private IEnumerator End(string stage)
    {
        Stage = stage;
        yield return Wait.Seconds(1f);
        Log.Info($"[VoicesShowcase] {stage}: {_heard} lines");
    }

    // How far the view turns for a pointer movement: one measured step on each axis.
    private IEnumerator Calibrate()
    {
        var before = Angles();
        _input.Devices.MouseDelta += new Vector2(40f, 0f);
        yield return Wait.Frames(3);
        var yaw = Angles().X - before.X;
        before = Angles();
        _input.Devices.MouseDelta += new Vector2(0f, 20f);
        yield return Wait.Frames(3);
        var pitch = Angles().Y - before.Y;
        _pixelsPerDegree = new Vector2(MathF.Abs(yaw) > 0.05f ? 40f / yaw : 10f, MathF.Abs(pitch) > 0.05f ? 20f / pitch : 10f);
    }

    // Turns the view toward the point with pointer movements until done() holds or the time is up.
    private IEnumerator AimUntil(Func<Vector3> point, Func<bool> done, float seconds)
    {
        var deadline = Time.Time + seconds;
        while (Time.Time < deadline && !done())
        {
            var camera = Camera;
            if (camera == null)
            {
                yield break;
            }

            var to = point() - camera.Position;
            if (to.LengthSquared() > 1e-6f)
            {
                var want = new Vector2(Yaw(to), Pitch(to));
                var have = Angles();
                var error = new Vector2(Wrap(want.X - have.X), want.Y - have.Y);
                var step = Vector2.Clamp(error * 0.5f, new Vector2(-15f), new Vector2(15f));
                _input.Devices.MouseDelta += step * _pixelsPerDegree;
            }

            yield return null;
        }
    }

    private float AimError(Vector3 point)
    {
        var camera = Camera;
        if (camera == null)
        {
            return 180f;
        }

        var to = point - camera.Position;
        var have = Angles();
        return MathF.Max(MathF.Abs(Wrap(Yaw(to) - have.X)), MathF.Abs(Pitch(to) - have.Y));
    }

    /// <summary>A point near the target's head that the view's ray and the held fruit's line both reach first, if any.</summary>
    private Vector3? ClearShot(ActorMouthAnimator target, Pickup fruit)
    {
        var camera = Camera;
        var body = target.SceneObject.GetComponent<BodyReferencesModule>();
        var head = target.JawTransform;
        if (camera == null || body == null || head == null)
        {
            return null;
        }

        var world = Zoo.Engine.Physics.PhysicsWorld.Of(Host);
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, head.Position - camera.Position));
        for (var dy = 0.04f; dy <= 0.16f; dy += 0.04f)
        {
            for (var i = 0; i <= 8; i++)
            {
                var dx = (i % 2 == 0 ? 1 : -1) * (i + 1) / 2 * 0.03f;
                var point = head.Position + side * dx + new Vector3(0f, dy, 0f);
                if (Reaches(world, camera.Position, point, body) && Reaches(world, fruit.Transform.Position, point, body))
                {
                    return point;
                }
            }
        }

        return null;
    }

    private static bool Reaches(Zoo.Engine.Physics.PhysicsWorld world, Vector3 from, Vector3 to, BodyReferencesModule body)
    {
        var delta = to - from;
        var length = delta.Length();
        return length > 1e-3f && world.Raycast(from, delta / length, out var hit, length + 0.3f, Zoo.Engine.Physics.PhysicsWorld.AllLayers, Zoo.Engine.Physics.QueryTriggerInteraction.Ignore) && Array.IndexOf(body.Colliders, hit.Collider) >= 0;
    }

    private Vector2 Angles()
    {
        var forward = Camera?.Forward ?? Vector3.UnitZ;
        return new Vector2(Yaw(forward), Pitch(forward));
    }

    private static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;

    private static float Pitch(Vector3 v) => MathF.Asin(Math.Clamp(v.Y / MathF.Max(v.Length(), 1e-6f), -1f, 1f)) * 180f / MathF.PI;

    private bool Near(Pickup hand) => Camera is { } view && Horizontal(view.Position - hand.Transform.Position) < 2f;

    private static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();

    private static float Wrap(float degrees) => (degrees % 360f + 540f) % 360f - 180f;

    /// <summary>A visitor outside the bars in front of the cage, awake, within 7 m, with another within 4 m of it when asked.</summary>
    private ActorMouthAnimator? Target(bool requireOthers)
    {
        var camera = Camera;
        if (camera == null)
        {
            return null;
        }

        ActorMouthAnimator? best = null;
        var bestDistance = float.MaxValue;
        foreach (var mouth in _voices.Mouths)
        {
            // Standing in front of the bars, not climbing them.
            if (!Standing(mouth) || mouth.Transform.Position.Z > -0.35f || mouth.Transform.Position.Y > 0.3f)
            {
                continue;
            }

            var distance = Vector3.Distance(camera.Position, mouth.Transform.Position);
            if (distance > 7f || distance >= bestDistance)
            {
                continue;
            }

            if (requireOthers && !_voices.Mouths.Any(o => o != mouth && Standing(o) && Vector3.Distance(o.Transform.Position, mouth.Transform.Position) < 4f))
            {
                continue;
            }

            best = mouth;
            bestDistance = distance;
        }

        return best;
    }

    /// <summary>The nearest loose fruit lying in the cage.</summary>
    private Pickup? NearestFruit()
    {
        var camera = Camera;
        Pickup? best = null;
        var bestDistance = float.MaxValue;
        foreach (var item in looseItems?.Placed ?? new List<Pickup>())
        {
            var position = item.Transform.Position;
            var distance = camera == null ? 0f : Vector3.Distance(position, camera.Position);
            if (item.SceneObject.ActiveInHierarchy && position.Z > 0.3f && item.MainGrip?.IsGrabbed != true && distance < bestDistance)
            {
                best = item;
                bestDistance = distance;
            }
        }

        return best;
    }

    private static bool Standing(ActorMouthAnimator mouth) =>
        mouth.SceneObject.ActiveInHierarchy && !mouth.IsKnockedOut && !mouth.IsPolice && !mouth.IsSwat;

    /// <summary>The nearest hand of a standing visitor (at the bars or in the cage), within 8 m of the view.</summary>
    private Pickup? ReachableHand()
    {
        var camera = Camera;
        Pickup? best = null;
        var bestDistance = 8f;
        foreach (var mouth in _voices.Mouths)
        {
            if (camera == null || !Standing(mouth) || mouth.SceneObject.GetComponent<BodyReferencesModule>() is not { } body)
            {
                continue;
            }

            foreach (var hand in body.Pickups)
            {
                var distance = hand == null ? float.MaxValue : Vector3.Distance(hand.Transform.Position, camera.Position);
                if (distance < bestDistance)
                {
                    best = hand;
                    bestDistance = distance;
                }
            }
        }

        return best;
    }
}
