using System.Collections;
using System.Numerics;
using Veltrane.Actors;
using Veltrane.VR;
using Zoo.Content.Scenes;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Showcases;

/// <summary>
/// Base of the showcase directors that play items as a player would, through the player's input facade only: it turns
/// and walks with the stick and the look rate, aims the hand, and presses grab and hit. One line per item says what
/// happened, and the last counts the items that acted.
/// </summary>
public abstract class ShowcaseDirector : Component
{
    private const float TurnGain = 5f;
    private const float MaxTurnRate = 220f;

    public DirectorInputFacade? input;
    public ZooSceneInstaller? zoo;

    /// <summary>What the director walks around: the cage's walls, bars, trees, furniture and characters.</summary>
    private static readonly int ObstacleLayers = PhysicsLayers.Mask(PhysicsLayers.Default, PhysicsLayers.MetalBar, PhysicsLayers.Tree, PhysicsLayers.Actor);

    /// <summary>What the dot in the middle of the screen can lie on: what the player's shots hit.</summary>
    private static readonly int SeenLayers = Items.UsableItems.PlayerShotMask;

    private readonly RaycastHit[] _rayHits = new RaycastHit[16];
    private Camera _camera = null!;
    private Transform _eye = null!;
    private Transform _body = null!;
    private NonVrHandAttractor? _attractor;
    private NonVrHandsGrabber? _grabber;
    private int _acted;
    private int _played;

    /// <summary>The lines logged so far (without the tag), in order.</summary>
    public List<string> Report { get; } = new();

    public bool Done { get; private set; }

    /// <summary>The log tag, without brackets.</summary>
    protected abstract string LogTag { get; }

    /// <summary>Whether the zoo holds every handle the play needs.</summary>
    protected virtual bool HasHandles => zoo?.Interaction != null && zoo.Props != null;

    protected NonVrHandsGrabber? Grabber => _grabber;

    protected Transform Body => _body;

    protected override void OnStart()
    {
        if (input == null || !HasHandles)
        {
            Log.Warning($"[{LogTag}] The director has no input facade or no zoo handles; it plays nothing.");
            return;
        }

        _camera = zoo!.Player.GetComponentInChildren<Camera>()!;
        _eye = _camera.Transform;
        _body = zoo.Player.Transform;
        _attractor = zoo.Interaction!.Attractor;
        _grabber = zoo.Interaction.Grabber;
        StartRoutine(Play());
    }

    protected abstract IEnumerator Play();

    /// <summary>Stops the stick, logs the count of items that acted and marks the play done.</summary>
    protected void Finish()
    {
        input!.Steer(Vector2.Zero, Vector2.Zero);
        Log.Info($"[{LogTag}] done: {_acted} of {_played} items acted");
        Done = true;
    }

    protected static Vector3 Chest(ActorBase actor) => (actor.ActorInstaller?.GetModule<AnimatorModule>()?.Root.Position ?? actor.Transform.Position) + new Vector3(0f, 1.2f, 0f);

    protected void Note(string item, string what, bool acted)
    {
        _played++;
        if (acted)
        {
            _acted++;
        }

        Report.Add($"{item}: {what}");
        Log.Info($"[{LogTag}] {item}: {what}");
    }

    /// <summary>The item in the right hand, if any.</summary>
    protected Pickup? Held => _grabber is { IsGrabbedRight: true } ? _grabber.GrabbedGripRight?.Pickup : null;

    /// <summary>
    /// Takes a pickup: walks up to it, aims the hand at it until its outline shows it is the one aimed at, and presses
    /// grab until it is in the hand. Something else taken by mistake is put down and the pickup tried again.
    /// </summary>
    protected IEnumerator Take(Pickup pickup)
    {
        for (var attempt = 0; attempt < 3 && !ReferenceEquals(Held, pickup); attempt++)
        {
            if (Held != null)
            {
                yield return Rest();
            }

            yield return WalkTo(pickup.Transform.Position, 1.1f);
            var deadline = Time.Time + 3f;
            while (Time.Time < deadline && !ReferenceEquals(_attractor?.PickupHover, pickup))
            {
                Aim(pickup.Transform.Position, walk: false);
                yield return null;
            }

            input!.Steer(Vector2.Zero, Vector2.Zero);
            if (!ReferenceEquals(_attractor?.PickupHover, pickup))
            {
                // Not in the aim: step back a little and come again.
                yield return Back(0.5f);
                continue;
            }

            input.PressGrab();
            var held = Time.Time + 2.5f;
            while (Time.Time < held && !(_grabber?.IsGrabbedRight ?? false))
            {
                yield return null;
            }
        }
    }

    /// <summary>Turns to a point from at most <paramref name="range"/> metres and presses hit <paramref name="presses"/> times.</summary>
    protected IEnumerator UseOn(Vector3 point, float range, int presses)
    {
        yield return WalkTo(point, range);
        yield return LookAt(point, 2f, 2f);
        for (var i = 0; i < presses; i++)
        {
            input!.PressHit();
            yield return Wait.Seconds(0.35f);
        }
    }

    /// <summary>
    /// Walks to within <paramref name="range"/> metres of <paramref name="target"/>, turns until the dot in the middle
    /// of the screen lies on it (or, with <paramref name="muzzle"/>, until that barrel points at it), then presses hit
    /// and waits up to <paramref name="wait"/> seconds for <paramref name="acted"/>; a press that shows nothing is made
    /// again, at most <paramref name="presses"/> times in all. True once <paramref name="acted"/> held.
    /// </summary>
    protected IEnumerator UseOn(SceneObject? target, Vector3 point, float range, Func<bool> acted, int presses = 3, float wait = 1f, Transform? muzzle = null)
    {
        LastActed = false;
        yield return WalkTo(point, range);
        for (var i = 0; i < presses && !LastActed; i++)
        {
            yield return AimAt(target, point, muzzle, 3f);
            input!.PressHit();
            var until = Time.Time + wait;
            while (Time.Time < until && !acted())
            {
                yield return null;
            }

            LastActed = acted();
        }
    }

    /// <summary>Whether the last <see cref="UseOn(SceneObject, Vector3, float, Func{bool}, int, float, Transform?)"/> saw its effect.</summary>
    protected bool LastActed { get; private set; }

    /// <summary>
    /// Turns toward <paramref name="point"/> until what the player sees is on <paramref name="target"/>: the dot in
    /// the middle of the screen, or the line of <paramref name="muzzle"/> (a held gun fires along itself), for at most
    /// <paramref name="seconds"/>; without a target, until the dot lies near <paramref name="point"/>.
    /// </summary>
    protected IEnumerator AimAt(SceneObject? target, Vector3 point, Transform? muzzle, float seconds)
    {
        var deadline = Time.Time + seconds;
        var steady = 0;
        while (Time.Time < deadline)
        {
            var error = muzzle != null ? AimBarrel(muzzle, point) : Aim(point, walk: false);
            var on = target == null ? SeesNear(point, 0.4f)
                : muzzle != null ? Along(muzzle.Position, muzzle.Forward, target) : Sees(target);
            steady = on && error < 4f ? steady + 1 : 0;
            if (steady >= 3)
            {
                break;
            }

            yield return null;
        }

        input!.Steer(Vector2.Zero, Vector2.Zero);
    }

    /// <summary>Whether the dot in the middle of the screen lies within <paramref name="within"/> metres of <paramref name="point"/>.</summary>
    protected bool SeesNear(Vector3 point, float within)
    {
        var ray = _camera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        return ItemRays.Cast(PhysicsWorld.Of(Host), ray.Origin, ray.Direction, 30f, SeenLayers, Held?.Rigidbody, _rayHits, out var hit)
            && Vector3.Distance(hit.Point, point) <= within;
    }

    /// <summary>Whether the dot in the middle of the screen lies on <paramref name="target"/> or one of its parts.</summary>
    protected bool Sees(SceneObject target)
    {
        var ray = _camera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        return Along(ray.Origin, ray.Direction, target);
    }

    /// <summary>Whether the first thing a ray meets (the held item aside) is <paramref name="target"/> or one of its parts.</summary>
    protected bool Along(Vector3 origin, Vector3 direction, SceneObject target)
    {
        var own = Held?.Rigidbody;
        if (!ItemRays.Cast(PhysicsWorld.Of(Host), origin, direction, 30f, SeenLayers, own, _rayHits, out var hit))
        {
            return false;
        }

        for (var t = hit.Collider.Transform; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t.SceneObject, target))
            {
                return true;
            }
        }

        // A character's body parts hang from its rig, not always from its root object.
        return target.GetComponent<ActorBase>() is { } actor && ReferenceEquals(hit.Collider.SceneObject.GetComponentInParent<ActorBase>(), actor);
    }

    /// <summary>
    /// Steps about (forward, back and sideways, looking at <paramref name="point"/>) until the palm is right in
    /// front of it, or <paramref name="done"/> holds, for at most <paramref name="seconds"/>.
    /// </summary>
    protected IEnumerator BringHandTo(Vector3 point, Func<bool> done, float seconds)
    {
        var palm = _grabber?.SocketAttractor?.Transform;
        var deadline = Time.Time + seconds;
        while (palm != null && Time.Time < deadline && !done())
        {
            Aim(point, walk: false);
            var forward = Flat(_eye.Forward);
            forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
            var right = new Vector3(forward.Z, 0f, -forward.X);
            var to = Flat(point - palm.Position);
            var move = new Vector2(Math.Clamp(Vector3.Dot(to, right) * 3f, -1f, 1f), Math.Clamp((Vector3.Dot(to, forward) - 0.15f) * 3f, -1f, 1f));
            input!.Steer(move, input.CameraInput);
            yield return null;
        }

        input!.Steer(Vector2.Zero, Vector2.Zero);
    }

    /// <summary>Walks backwards for <paramref name="seconds"/>.</summary>
    protected IEnumerator Back(float seconds)
    {
        input!.Steer(new Vector2(0f, -1f), Vector2.Zero);
        yield return Wait.Seconds(seconds);
        input.Steer(Vector2.Zero, Vector2.Zero);
    }

    /// <summary>
    /// Presses a world button: walks up, aims at it until the hand's aim shows it, presses grab; comes again from a
    /// step back when the aim never showed it. <see cref="LastActed"/> says whether it was pressed.
    /// </summary>
    protected IEnumerator Press(Interface.WorldButton button)
    {
        LastActed = false;
        var at = button.Transform.Position;
        for (var attempt = 0; attempt < 2 && !LastActed; attempt++)
        {
            if (attempt > 0)
            {
                yield return Back(0.5f);
            }

            yield return WalkTo(at, 1.3f);
            var deadline = Time.Time + 3f;
            while (Time.Time < deadline && !ReferenceEquals(_attractor?.WorldButton, button))
            {
                Aim(at, walk: false);
                yield return null;
            }

            input!.Steer(Vector2.Zero, Vector2.Zero);
            if (ReferenceEquals(_attractor?.WorldButton, button))
            {
                input.PressGrab();
                LastActed = true;
            }
        }

        yield return Wait.Seconds(0.2f);
    }

    /// <summary>Puts down what the hand holds (grab again) and steps back.</summary>
    protected IEnumerator Rest()
    {
        if (_grabber?.IsGrabbedRight ?? false)
        {
            input!.PressGrab();
        }

        yield return Wait.Seconds(0.4f);
    }

    /// <summary>
    /// Walks until the body is within <paramref name="stop"/> metres of <paramref name="point"/> (on the floor plan),
    /// along a path around what stands in the way (planned on a grid of the cage floor, looked at as it is now); a
    /// walk that stops getting anywhere backs off a step and plans again.
    /// </summary>
    protected IEnumerator WalkTo(Vector3 point, float stop)
    {
        var deadline = Time.Time + 15f;
        var path = Plan(point, stop);
        var next = 0;
        var checkAt = Time.Time + 1f;
        var last = _body.Position;
        while (Time.Time < deadline && Flat(point - _body.Position).Length() > stop)
        {
            if (Time.Time >= checkAt)
            {
                if (Flat(_body.Position - last).Length() < 0.2f)
                {
                    input!.Steer(new Vector2(0f, -1f), Vector2.Zero);
                    yield return Wait.Seconds(0.4f);
                    path = Plan(point, stop);
                    next = 0;
                }

                last = _body.Position;
                checkAt = Time.Time + 1f;
            }

            // Head for the farthest of the next few path points in a clear line, the goal once the path is walked.
            while (next < path.Count - 1 && Flat(path[next] - _body.Position).Length() < 0.4f)
            {
                next++;
            }

            var toward = next < path.Count ? path[next] : point;
            for (var ahead = Math.Min(path.Count - 1, next + 6); ahead > next; ahead--)
            {
                if (Clear(_body.Position, path[ahead]))
                {
                    toward = path[ahead];
                    next = ahead;
                    break;
                }
            }

            if (next >= path.Count - 1 && Clear(_body.Position, point))
            {
                toward = point;
            }

            toward.Y = _eye.Position.Y;
            Aim(toward, walk: true);
            yield return null;
        }

        input!.Steer(Vector2.Zero, Vector2.Zero);
    }

    // The floor grid the walks are planned on: the cage, in cells of a quarter metre.
    private const float Cell = 0.25f;
    private const float FloorMinX = -World.ZooLayout.HalfWidth;
    private const float FloorMinZ = 0f;
    private const int CellsX = (int)(World.ZooLayout.HalfWidth * 2f / Cell);
    private const int CellsZ = (int)(World.ZooLayout.Depth / Cell);

    /// <summary>The player's body as the walks see it: a capsule from shin to head, a little wider than it is.</summary>
    private const float BodyRadius = 0.32f;

    private bool Clear(Vector3 from, Vector3 to)
    {
        var delta = Flat(to - from);
        var length = delta.Length();
        if (length < 1e-3f)
        {
            return true;
        }

        var foot = Flat(from);
        return !PhysicsWorld.Of(Host).CapsuleCast(foot + new Vector3(0f, 0.4f, 0f), foot + new Vector3(0f, 0.85f, 0f), BodyRadius - 0.04f, delta / length, out _, length, ObstacleLayers, QueryTriggerInteraction.Ignore);
    }

    /// <summary>
    /// A path of floor points from the body to within <paramref name="stop"/> of <paramref name="point"/> through
    /// free cells (breadth first on the grid), or toward the reachable cell nearest to it; just the point itself
    /// when the body stands outside the grid.
    /// </summary>
    private List<Vector3> Plan(Vector3 point, float stop)
    {
        var path = new List<Vector3>();
        var world = PhysicsWorld.Of(Host);
        var start = CellOf(_body.Position);
        if (start < 0)
        {
            path.Add(point);
            return path;
        }

        var blocked = new bool[CellsX * CellsZ];
        for (var i = 0; i < blocked.Length; i++)
        {
            var c = CentreOf(i);
            blocked[i] = world.CheckCapsule(c + new Vector3(0f, 0.4f, 0f), c + new Vector3(0f, 0.85f, 0f), BodyRadius, ObstacleLayers, QueryTriggerInteraction.Ignore);
        }

        var from = new int[blocked.Length];
        Array.Fill(from, -1);
        from[start] = start;
        var queue = new Queue<int>();
        queue.Enqueue(start);
        var goal = -1;
        var best = start;
        var bestDistance = float.MaxValue;
        while (queue.Count > 0)
        {
            var cell = queue.Dequeue();
            var distance = Flat(CentreOf(cell) - point).Length();
            if (distance <= stop)
            {
                goal = cell;
                break;
            }

            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = cell;
            }

            int x = cell % CellsX, z = cell / CellsX;
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx, nz = z + dz;
                    if ((dx == 0 && dz == 0) || nx < 0 || nz < 0 || nx >= CellsX || nz >= CellsZ)
                    {
                        continue;
                    }

                    var n = nx + (nz * CellsX);
                    // Corners are cut only where both sides are free.
                    if (from[n] >= 0 || blocked[n] || (dx != 0 && dz != 0 && (blocked[x + dx + (z * CellsX)] || blocked[x + ((z + dz) * CellsX)])))
                    {
                        continue;
                    }

                    from[n] = cell;
                    queue.Enqueue(n);
                }
            }
        }

        for (var cell = goal >= 0 ? goal : best; cell != start; cell = from[cell])
        {
            path.Add(CentreOf(cell));
        }

        path.Reverse();
        if (path.Count == 0)
        {
            path.Add(point);
        }

        return path;
    }

    private static int CellOf(Vector3 position)
    {
        var x = (int)MathF.Floor((position.X - FloorMinX) / Cell);
        var z = (int)MathF.Floor((position.Z - FloorMinZ) / Cell);
        return x < 0 || z < 0 || x >= CellsX || z >= CellsZ ? -1 : x + (z * CellsX);
    }

    private static Vector3 CentreOf(int cell) =>
        new(FloorMinX + (((cell % CellsX) + 0.5f) * Cell), 0f, FloorMinZ + (((cell / CellsX) + 0.5f) * Cell));

    protected IEnumerator LookAt(Vector3 point, float tolerance, float seconds)
    {
        var deadline = Time.Time + seconds;
        while (Time.Time < deadline && Aim(point, walk: false) > tolerance)
        {
            yield return null;
        }

        input!.Steer(Vector2.Zero, Vector2.Zero);
    }

    /// <summary>One frame of steering toward <paramref name="point"/>; returns the larger of the yaw and pitch errors in degrees.</summary>
    protected float Aim(Vector3 point, bool walk)
    {
        var to = point - _eye.Position;
        var flat = Flat(to);
        var forward = _eye.Forward;
        var yaw = Degrees(MathF.Atan2(forward.X, forward.Z));
        var wantYaw = Degrees(MathF.Atan2(flat.X, flat.Z));
        var yawError = Wrap(wantYaw - yaw);
        var pitch = Degrees(MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)));
        var wantPitch = Degrees(MathF.Atan2(-to.Y, Math.Max(flat.Length(), 0.01f)));
        var pitchError = wantPitch - pitch;
        var look = new Vector2(Math.Clamp(yawError * TurnGain, -MaxTurnRate, MaxTurnRate), Math.Clamp(-pitchError * TurnGain, -MaxTurnRate, MaxTurnRate));
        var move = walk && MathF.Abs(yawError) < 25f ? new Vector2(0f, 1f) : Vector2.Zero;
        input!.Steer(move, look);
        return MathF.Max(MathF.Abs(yawError), MathF.Abs(pitchError));
    }

    /// <summary>
    /// One frame of turning so that <paramref name="muzzle"/>'s line meets <paramref name="point"/> on the floor plan
    /// (a held gun turns with the body, its pitch stays); returns the yaw error in degrees.
    /// </summary>
    protected float AimBarrel(Transform muzzle, Vector3 point)
    {
        var flat = Flat(point - muzzle.Position);
        var forward = Flat(muzzle.Forward);
        var yaw = Degrees(MathF.Atan2(forward.X, forward.Z));
        var wantYaw = Degrees(MathF.Atan2(flat.X, flat.Z));
        var yawError = Wrap(wantYaw - yaw);
        var to = point - _eye.Position;
        var pitch = Degrees(MathF.Asin(Math.Clamp(-_eye.Forward.Y, -1f, 1f)));
        var wantPitch = Degrees(MathF.Atan2(-to.Y, Math.Max(Flat(to).Length(), 0.01f)));
        var look = new Vector2(Math.Clamp(yawError * TurnGain, -MaxTurnRate, MaxTurnRate), Math.Clamp(-(wantPitch - pitch) * TurnGain, -MaxTurnRate, MaxTurnRate));
        input!.Steer(Vector2.Zero, look);
        return MathF.Abs(yawError);
    }

    protected static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float Degrees(float radians) => radians * (180f / MathF.PI);

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees > 180f ? degrees - 360f : degrees < -180f ? degrees + 360f : degrees;
    }
}
