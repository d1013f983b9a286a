/*
 * Starts a leap from two nearly simultaneous hand strikes and looks after it until landing.
 * RecordHit stores each hand's strike time and velocity, CanEnterState tests the pair, and
 * OnUpdate turns them into an impulse through RawJump, SearchSurface and TryTargetVelocity,
 * falling back to the scaled raw jump when no target fits. From then on IsJumped makes
 * CanEnterState refuse entry and do the flight work instead: it sets drag and gravity and starts
 * Land, which clears the flag.
 */
using System.Collections;
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Veltrane.VR.Locomotion.States;

/// <summary>
/// The two-hand strike jump: both hands strike within <see cref="twoHandJumpDelay"/> and the body leaps, the jump
/// corrected toward the landing surface most straight ahead along the predicted flight path.
/// </summary>
public sealed class JumpState : LocomotionState
{
    /// <summary>Longest simulated flight (10 s at 60 steps a second); a path that never comes down ends here.</summary>
    public const int MaxTrajectorySteps = 600;

    private const float SearchDistance = 999f;

    public int surfaceMask = ~0;

    public float twoHandJumpDelay = 0.1f;

    public float minHandVelocityForJump = 0.25f;

    public float defaultJumpImpulseMultiplier = 0.75f;

    public float correctedJumpImpulseMultiplier = 1f;

    /// <summary>
    /// Seconds after take-off before landing is looked for, so the ground still underfoot does not
    /// end the jump at once.
    /// </summary>
    public float slowDownCooldown = 0.5f;

    public float jumpDrag = 0.2f;

    /// <summary>
    /// Share of speed lost on landing: 0.25 turns 4 m/s into 3 m/s.
    /// </summary>
    public float postJumpLandBreak = 0.25f;

    public PhysicsMaterial? playerDefaultMaterial;

    public PhysicsMaterial? playerBrakeMaterial;

    public LineRenderer? trajectoryLine;

    private readonly Dictionary<Transform, List<Vector3>> _points = new();
    private readonly List<Vector3> _trajectory = new();
    private float _jumpLastTime;
    /// <summary>
    /// With no strike yet the two times differ by NaN, and with one strike by infinity; both fail
    /// the window test in CanEnterState.
    /// </summary>
    private float _hitLastTimeLeft = float.NegativeInfinity;
    private float _hitLastTimeRight = float.NegativeInfinity;
    private Vector3 _jumpVelocityLeft;
    private Vector3 _jumpVelocityRight;
    private Transform? _lastSurfaceObject;

    public bool IsJumped { get; private set; }

    public bool CanJump { get; set; } = true;

    /// <summary>
    /// The Time.Time stamp of the latest jump, not the time passed since.
    /// </summary>
    public float JumpSinceLastTime => _jumpLastTime;

    /// <summary>The chosen landing surface of the latest jump, or null.</summary>
    public Transform? LastSurfaceObject => _lastSurfaceObject;

    /// <summary>The points of the latest predicted flight path.</summary>
    public IReadOnlyList<Vector3> Trajectory => _trajectory;

    /// <summary>The impulse of the latest jump.</summary>
    public Vector3 LastImpulse { get; private set; }

    public override void Initialize(Locomotion locomotion)
    {
        base.Initialize(locomotion);
        SubscribeToStrikes(RecordHit);
    }

    /// <summary>Records one hand's strike.</summary>
    public void RecordHit(MoveData sample)
    {
        if (IsRightHand(sample))
        {
            _hitLastTimeRight = Time.Time;
            _jumpVelocityRight = sample.rawLocalVelocity;
        }
        else
        {
            _hitLastTimeLeft = Time.Time;
            _jumpVelocityLeft = sample.rawLocalVelocity;
        }
    }

    public override bool CanEnterState(List<MoveData> samples)
    {
        var now = Time.Time;
        // During a jump this query does the per-step flight work, so it has to keep being called
        // although it answers false.
        if (IsJumped)
        {
            if (now - _jumpLastTime > slowDownCooldown)
            {
                Locomotion.SetDrag(jumpDrag);
                Locomotion.SetGravity(Physics.Of(this).Gravity * 0.5f);
                var handTouches = (Locomotion.Rig.LeftHand?.Touch ?? false) || (Locomotion.Rig.RightHand?.Touch ?? false);
                var falling = Locomotion.Rigidbody.Velocity.Y < 0f;
                // A hand touch counts as landing only on the way down, so brushing a wall while
                // rising does not end the jump.
                if (Locomotion.IsGrounded || (falling && handTouches))
                {
                    StartRoutine(Land(immediate: false));
                    if (handTouches)
                    {
                        // Replaces the fall with the upward speed that one step of
                        // Locomotion.Gravity takes away, such as 0.2 m/s at -10 and a 0.02 s step.
                        Locomotion.Rigidbody.Velocity = -Locomotion.Gravity * Time.FixedDeltaTime;
                    }
                }
            }

            return false;
        }

        // Strikes at 1.00 s and 1.06 s pass until 1.10 s, when the older one leaves the window.
        return CanJump
            && MathF.Abs(_hitLastTimeLeft - _hitLastTimeRight) < twoHandJumpDelay
            && now - _hitLastTimeLeft < twoHandJumpDelay
            && now - _hitLastTimeRight < twoHandJumpDelay
            && _jumpVelocityLeft.Length() > minHandVelocityForJump
            && _jumpVelocityRight.Length() > minHandVelocityForJump;
    }

    public override void OnUpdate(List<MoveData> samples)
    {
        Locomotion.SetDrag(jumpDrag);
        Locomotion.SetGravity(Physics.Of(this).Gravity * 0.5f);
        var raw = RawJump(samples, out var hasNormal);
        var corrected = hasNormal ? SearchSurface(raw) : raw * defaultJumpImpulseMultiplier;
        // A NaN length fails the comparison, hence the separate finite test.
        if (corrected.Length() <= 0.25f || !Vec3.IsFinite(corrected))
        {
            corrected = raw * defaultJumpImpulseMultiplier;
        }

        LastImpulse = corrected;
        Locomotion.Rigidbody.AddForce(corrected, ForceMode.Impulse);
        if (!IsJumped)
        {
            _jumpLastTime = Time.Time;
        }

        IsJumped = true;
        if (playerBrakeMaterial != null && Locomotion.BodyCollider != null)
        {
            Locomotion.BodyCollider.Material = playerBrakeMaterial;
        }
    }

    public override void OnReset()
    {
        base.OnReset();
        _jumpLastTime = 0f;
        // With zero times the window test fails once the clock has reached twoHandJumpDelay, so
        // strikes from before the reset start no jump.
        _hitLastTimeLeft = 0f;
        _hitLastTimeRight = 0f;
    }

    /// <summary>
    /// The uncorrected jump of a strike: along the body's forward, lifted, plus the strike turned by the surface's tilt.
    /// A step without samples has no surface normal: the strike is taken as struck on level ground.
    /// </summary>
    public Vector3 RawJump(List<MoveData> samples, out bool hasNormal)
    {
        var n = Vector3.Zero;
        foreach (var sample in samples)
        {
            n += sample.normal;
        }

        // Normals that cancel out, as from two opposite walls, also count as no normal, which
        // makes OnUpdate skip the surface search.
        hasNormal = samples.Count > 0 && n.LengthSquared() > 1e-12f;
        n = hasNormal ? n / samples.Count : Vector3.UnitY;
        var v = (_jumpVelocityLeft + _jumpVelocityRight) * 0.5f;
        var s = v.Length();
        var d = s <= 0.00001f ? Vector3.Zero : v / s;
        var r = Vector3.Transform(d, TiltToUp(n));
        var f = Locomotion.BodyForwardDirection;
        // Weights the strike by how far the surface normal leans along the body's forward: a level
        // floor gives 1, a wall squarely facing the body gives 0 and drops the v term.
        var k = 1f + (n.X * f.X) + (n.Z * f.Z);
        var sum = new Vector3(f.X, MathF.Max(f.Y, 0.35f), f.Z) + (v * k) + r;
        var direction = sum.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(sum);
        // The sum gives only the direction; the length is twice the strike speed. On level ground
        // with f = (0, 0, 1) and v = (0, 1, 0), sum is (0, 2.35, 1) and the result about (0, 1.84,
        // 0.78).
        return direction * 2f * s;
    }

    /// <summary>The jump toward the landing surface most straight ahead on the flight path of <paramref name="raw"/>.</summary>
    public Vector3 SearchSurface(Vector3 raw)
    {
        _trajectory.Clear();
        // Lists are emptied but stay in the dictionary for reuse; an empty one offers no candidate
        // when the points are scored.
        foreach (var list in _points.Values)
        {
            list.Clear();
        }

        var physics = Physics.Of(this);
        var start = Locomotion.Transform.Position;
        if (physics.Raycast(start, Vec3.Down, out var below, SearchDistance, surfaceMask, QueryTriggerInteraction.Ignore))
        {
            // Holds the surface underfoot during the scan, so that its hits can raise the apex but
            // are not landing candidates.
            _lastSurfaceObject = below.Transform;
        }

        var g = Locomotion.Gravity.Y;
        var dt = Time.FixedDeltaTime;
        var p = start;
        var u = (raw + Locomotion.Rigidbody.Velocity) * 0.75f;
        var highest = float.NegativeInfinity;
        var any = false;
        // Steps the flight until it drops below its start height, casting down from each new
        // position to find what lies under the path. CalculateTrajectory repeats this stepping, so
        // a change to the motion here belongs there too.
        for (var step = 0; step < MaxTrajectorySteps && p.Y >= start.Y; step++)
        {
            _trajectory.Add(p);
            p += u * dt;
            p.Y += 0.5f * g * dt * dt;
            if (physics.Raycast(p, Vec3.Down, out var hit, SearchDistance, surfaceMask, QueryTriggerInteraction.Ignore)
                && hit.Collider.SceneObject.GetComponentInParent<JumpCorrectionIgnoreMarker>() == null)
            {
                highest = MathF.Max(highest, hit.Point.Y);
                if (hit.Transform != _lastSurfaceObject)
                {
                    if (!_points.TryGetValue(hit.Transform, out var list))
                    {
                        _points[hit.Transform] = list = new List<Vector3>();
                    }

                    list.Add(hit.Point);
                    any = true;
                }
            }

            u.Y += g * dt;
            u *= 1f - (0.2f * dt);
        }

        DrawTrajectory();
        if (!any)
        {
            _lastSurfaceObject = null;
            return raw * defaultJumpImpulseMultiplier;
        }

        // The apex of the corrected jump is taken from the highest surface hit, not from the
        // simulated path: a start at 1 and a highest hit at 3 give 2.
        var h = MathF.Abs(highest - start.Y);
        var forward = Locomotion.Rig.HeadTransform.Forward;
        var best = float.PositiveInfinity;
        Transform? chosen = null;
        foreach (var (surface, points) in _points)
        {
            foreach (var point in points)
            {
                if (point.Y <= start.Y - 1f)
                {
                    continue;
                }

                // The vector runs from the point back to the start, so a point straight ahead
                // scores -1, one behind scores 1, and the lowest score wins.
                var score = Vector3.Dot(forward, Vec3.SafeNormalize(start - point));
                if (score < best)
                {
                    best = score;
                    chosen = surface;
                }
            }
        }

        if (chosen == null)
        {
            return raw * defaultJumpImpulseMultiplier;
        }

        _lastSurfaceObject = chosen;
        var list2 = _points[chosen];
        // Points were added in flight order, so the middle one lies away from where the path
        // enters and leaves the surface; of five points it is index 2.
        var target = list2[list2.Count / 2];
        return TryTargetVelocity(target, start, h, g, out var velocity)
            ? velocity * correctedJumpImpulseMultiplier
            : raw * defaultJumpImpulseMultiplier;
    }

    /// <summary>
    /// The launch velocity from <paramref name="b"/> to <paramref name="q"/> over an apex <paramref name="h"/> above
    /// the start under gravity <paramref name="g"/>; false (no velocity) when no such flight exists: gravity not
    /// pulling down, no apex, or a target above the apex.
    /// </summary>
    public static bool TryTargetVelocity(Vector3 q, Vector3 b, float h, float g, out Vector3 velocity)
    {
        velocity = Vector3.Zero;
        // Squared times: from the start up to the apex, and from the apex down to the target. A
        // target above the apex makes drop negative.
        var rise = -2f * h / g;
        var drop = 2f * (q.Y - b.Y - h) / g;
        // The negated comparisons also reject NaN, and the float divisions above do not throw when
        // g is zero, so testing afterwards is enough.
        if (!(g < 0f) || !(h > 0f) || rise < 0f || drop < 0f)
        {
            return false;
        }

        var flightTime = MathF.Sqrt(rise) + MathF.Sqrt(drop);
        if (!(flightTime > 1e-4f) || !float.IsFinite(flightTime))
        {
            return false;
        }

        var horizontal = new Vector3(q.X - b.X, 0f, q.Z - b.Z) / flightTime;
        // With g = -10, h = 5 and a target 6 m away at start height, each half takes 1 s, so the
        // launch is 3 m/s across and 10 m/s up.
        velocity = new Vector3(horizontal.X, MathF.Sqrt(-2f * g * h), horizontal.Z);
        return Vec3.IsFinite(velocity);
    }

    /// <summary>Fills the trajectory line with the flight of <paramref name="impulse"/>, without looking for surfaces.</summary>
    public void CalculateTrajectory(Locomotion locomotion, Vector3 impulse)
    {
        _trajectory.Clear();
        var g = locomotion.Gravity.Y;
        var dt = Time.FixedDeltaTime;
        var start = locomotion.Transform.Position;
        var p = start;
        var u = (impulse + locomotion.Rigidbody.Velocity) * 0.75f;
        for (var step = 0; step < MaxTrajectorySteps && p.Y >= start.Y; step++)
        {
            _trajectory.Add(p);
            p += u * dt;
            p.Y += 0.5f * g * dt * dt;
            u.Y += g * dt;
            u *= 1f - (0.2f * dt);
        }

        DrawTrajectory();
    }

    private void DrawTrajectory()
    {
        if (trajectoryLine == null)
        {
            return;
        }

        trajectoryLine.PositionCount = _trajectory.Count;
        for (var i = 0; i < _trajectory.Count; i++)
        {
            trajectoryLine.SetPosition(i, _trajectory[i]);
        }
    }

    private IEnumerator Land(bool immediate)
    {
        Locomotion.RestoreDrag();
        Locomotion.RestoreGravity();
        // Cleared before the wait, so CanEnterState stops asking for landings and can accept a new
        // strike while the brake material is still on.
        IsJumped = false;
        Locomotion.Rigidbody.Velocity *= 1f - postJumpLandBreak;
        if (!immediate)
        {
            yield return Wait.Seconds(0.25f);
        }

        if (playerDefaultMaterial != null && Locomotion.BodyCollider != null)
        {
            Locomotion.BodyCollider.Material = playerDefaultMaterial;
        }
    }

    /// <summary>
    /// The rotation that turns n upright: n = (1, 0, 0) gives 90 degrees about Z. An n pointing
    /// straight up or down has no usable axis and gives no rotation.
    /// </summary>
    private static Quaternion TiltToUp(Vector3 n)
    {
        var axis = Vector3.Cross(n, Vector3.UnitY);
        var lengths = n.Length() * Vector3.UnitY.Length();
        if (lengths < 1e-15f || axis.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        // The clamp keeps rounding just past 1 from making Acos return NaN.
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(n, Vector3.UnitY) / lengths, -1f, 1f));
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
    }
}
