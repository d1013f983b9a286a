/*
 * Pulls the body onto a ledge after a climb. While inactive, CanEnterState keeps recording the
 * wall ahead and a landing point beyond it; once the wall search misses, it tests the ground under
 * that stored point and may let the state in. OnUpdate then steers the velocity along a curve to
 * the point until _travelTime passes 1 or another condition ends it. It relies on ClimbState for
 * the climb direction and the just-ended flag, which OnExit clears.
 */
using System.Numerics;
using GeneralTools;
using VLQ;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.VR.Locomotion.States;

/// <summary>
/// Carries the body over a ledge along an arc once a climb ends near the top of a wall: when the wall ahead is no
/// longer found and a flat, unmarked ledge lies under the landing point.
/// </summary>
public sealed class PostClimbPulling : LocomotionState
{
    /// <summary>The physics engine's default contact offset, which the wall search adds to its reach.</summary>
    private const float DefaultContactOffset = 0.01f;

    public float pullingSpeed = 1.5f;

    public float pullingForce = 3f;

    public float postClimbDrag = 5f;

    public int groundLayerMask = ~0;

    public float velocityChangeSpeed = 15f;

    public float climbHeightMultiplier = 1f;

    public float maxDistanceToSurface = 0.36f;

    private ClimbState? _climbingState;
    private ScrambleState? _scramblingState;
    private JumpState? _jumpState;
    private Vector3 _lastDetectedWallPoint;
    private float _lastDetectedRadius;
    private Vector3 _targetLandPosition;
    private float _travelTime;
    private float _lastVelocityMagnitude;
    private float _velocityMultiplier;

    public Vector3 TargetLandPosition => _targetLandPosition;

    public float TravelTime => _travelTime;

    public override void Initialize(Locomotion locomotion)
    {
        base.Initialize(locomotion);
        _climbingState = locomotion.GetState<ClimbState>();
        _scramblingState = locomotion.GetState<ScrambleState>();
        _jumpState = locomotion.GetState<JumpState>();
        // Scales the field in place, so a second Initialize on the same instance would divide it
        // again.
        maxDistanceToSurface /= locomotion.ScaleFactor;
    }

    public override bool CanEnterState(List<MoveData> samples)
    {
        if (_climbingState == null)
        {
            return false;
        }

        var physics = Physics.Of(this);
        var origin = Locomotion.ColliderPosition;
        var direction = Vec3.SafeNormalize(_climbingState.LastClimbDirection);
        var distance = (maxDistanceToSurface + DefaultContactOffset) * 2f;
        var ledge = false;
        if (direction != Vector3.Zero && physics.SphereCast(origin, maxDistanceToSurface / 3f, direction, out var wall, distance, groundLayerMask, QueryTriggerInteraction.Ignore))
        {
            // The target is frozen once the pull begins; refreshing it would also set _travelTime
            // back to zero.
            if (!IsCanEnterOrActive)
            {
                _lastDetectedWallPoint = wall.Point;
                _lastDetectedRadius = Vector3.Distance(origin, wall.Point) * climbHeightMultiplier;
                var flat = (Locomotion.Rig.HeadTransform.Forward + _climbingState.LastClimbDirection) * 0.5f * _lastDetectedRadius;
                // Only the sideways part of flat is used, and the height stays that of the wall
                // point. Looking along X while climbing straight up with radius 0.4 puts the
                // target 0.2 beyond the wall point.
                _targetLandPosition = new Vector3(wall.Point.X + flat.X, wall.Point.Y, wall.Point.Z + flat.Z);
                _travelTime = 0f;
                _lastVelocityMagnitude = Locomotion.Rigidbody.Velocity.Length();
                _velocityMultiplier = _lastVelocityMagnitude;
            }
        }
        else if (physics.Raycast(_targetLandPosition + (Vector3.UnitY * 0.01f), Vec3.Down, out var top, distance, groundLayerMask, QueryTriggerInteraction.Ignore))
        {
            ledge = IsPullableLedge(top);
        }

        var airborne = !Locomotion.IsGrounded;
        var jumped = _jumpState?.IsJumped ?? false;
        var scrambling = _scramblingState?.IsCanEnterOrActive ?? false;
        if (!IsCanEnterOrActive)
        {
            // _velocityMultiplier starts at zero and is set only when a wall is found, so this
            // also refuses entry before any wall was seen, or when the body was at rest at the
            // last sighting.
            return ledge && airborne && _velocityMultiplier > 0f && !_climbingState.IsCanEnterOrActive && _climbingState.ClimbingWasActive && !jumped && !scrambling
                && (_scramblingState == null || _scramblingState.TimeSinceLastScramblingUsage > 0.5f);
        }

        // The ledge is tested for entry only; a running pull ends by time, ground contact or
        // another state taking over.
        return _travelTime <= 1f && airborne && !_climbingState.IsCanEnterOrActive && !scrambling && !jumped;
    }

    /// <summary>A ledge is pulled onto when its top is flat enough (a dot with up above 0.75) and not marked.</summary>
    public static bool IsPullableLedge(RaycastHit top) =>
        Vector3.Dot(top.Normal, Vector3.UnitY) > 0.75f && top.Transform.SceneObject.GetComponent<ClimbPullIgnoreMarker>() == null
        && top.Collider.SceneObject.GetComponent<ClimbPullIgnoreMarker>() == null;

    public override void OnUpdate(List<MoveData> samples)
    {
        Locomotion.SetDrag(postClimbDrag);
        Locomotion.UseGravity = false;
        // Progress along the curve from 0 to 1: at a stored speed of 2 and a 0.02 s step it grows
        // by 0.06, so the pull lasts about 17 steps.
        _travelTime += Time.FixedDeltaTime * pullingSpeed * _velocityMultiplier;
        // The curve is rebuilt each step from the present ground point, so it adapts to where the
        // body really is.
        var p0 = Locomotion.GroundPoint;
        var p3 = _targetLandPosition;
        var lift = Vector3.UnitY * _lastDetectedRadius;
        // Both inner control points sit above the landing height, at 35 and 70 percent of the way
        // across, which bends the path up over the edge before it comes down.
        var p1 = new Vector3(p0.X + ((p3.X - p0.X) * 0.35f), p3.Y, p0.Z + ((p3.Z - p0.Z) * 0.35f)) + lift;
        var p2 = new Vector3(p0.X + ((p3.X - p0.X) * 0.7f), p3.Y, p0.Z + ((p3.Z - p0.Z) * 0.7f)) + lift;
        var arc = Utilities.CalculateBezier(p0, p1, p2, p3, Math.Clamp(_travelTime, 0f, 1f));
        var wanted = (arc - p0) * pullingForce * _lastVelocityMagnitude;
        var body = Locomotion.Rigidbody;
        // Blends instead of setting the velocity: at 15 and a 0.02 s step it covers 30 percent of
        // the difference.
        body.Velocity = Vector3.Lerp(body.Velocity, wanted, Math.Clamp(velocityChangeSpeed * Time.FixedDeltaTime, 0f, 1f));
    }

    public override void OnExit()
    {
        Locomotion.UseGravity = true;
        Locomotion.RestoreDrag();
        if (_climbingState != null)
        {
            // Without this the same climb could start another pull, and FallState would stay
            // blocked by the flag.
            _climbingState.ClimbingWasActive = false;
        }
    }
}
