/*
 * Moves a rigid body by the velocities of two tracked hands. OnCreate checks the parts, registers
 * and initializes the states, and hooks RecordMoveData to the hands, which gathers samples and one
 * velocity total per hand between physics steps. OnFixedUpdate uses them up: it places the
 * capsules, measures ground and direction, runs the states on the samples, then turns the totals
 * into a push or a brake and clears them. SetLocomotionActivity freezes or frees the body, giving
 * back the velocity that OnUpdate last recorded. ResetPlaySpace recentres the player in a routine
 * spread over several frames.
 */
using System.Collections;
using System.Numerics;
using GeneralTools;
using VLQ;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.VR.Locomotion;

/// <summary>
/// The hand-driven body controller: each physics step it measures the body (ground point, grounded flag, forward
/// direction), hands the samples the rig hands reported since the last step to its movement states in order, and
/// turns the hands' accumulated velocity into a force on the body, within the speed caps.
/// </summary>
public sealed class Locomotion : BaseLocomotion, ICollisionEnterHandler, ICollisionStayHandler
{
    private const float MinMoveSpeed = 0.001f;
    private const float NonZeroVelocity = 0.1f;
    private const float GroundCheckRadius = 0.1f;
    private const float FollowRate = 5f;
    private const float MinBellyRadius = 0.001f;

    /// <summary>
    /// Updated in list order, with null entries skipped. Of two states of the same type both run,
    /// but GetState finds only the first.
    /// </summary>
    public List<LocomotionState> states = new();

    public float distanceToFloor = 0.2f;

    public int groundMask = ~0;

    public float velocityLimitHorizontal = 9.25f;

    public float velocityLimitVertical = 8f;

    /// <summary>Below this hand speed the hands brake the body instead of pushing it.</summary>
    public float minHandSpeed = 0.7f;

    public float forceMultiplier = 13f;

    /// <summary>Fraction of the velocity removed per braking step.</summary>
    public float brakePower = 0.1f;

    /// <summary>
    /// The kinematic flag the main body gets at every SetLocomotionActivity call, whatever the
    /// other bodies get.
    /// </summary>
    public bool bodyIsKinematic;

    /// <summary>
    /// True puts the capsules straight under the head each step, false lets them trail behind.
    /// SetLocomotionActivity overwrites it with the new activity.
    /// </summary>
    public bool isBodyFollowingLinear;

    public bool setToClosestSurfaceOnStart = true;

    public float bodyColliderXZOffset = 0.08f;

    /// <summary>The gravity the states read and set (applied by the body's gravity component, not here).</summary>
    public Vector3 gravity = new(0f, -2.4525f, 0f);

    public LocomotionRig locomotionRig = null!;

    public Rigidbody rigidbody = null!;

    public CapsuleCollider bodyCollider = null!;

    public CapsuleCollider bellyCollider = null!;

    public SpeedometerLocal? speedometer;

    public DistanceCheckAgent? distanceCheckAgent;

    /// <summary>
    /// Keyed by each state's concrete type, so GetState with a base type or interface finds
    /// nothing.
    /// </summary>
    private readonly Dictionary<Type, LocomotionState> _typedStates = new();
    private List<MoveData> _currentMoveData = new(2);
    private Vector3 _leftHandTotalVelocity;
    private Vector3 _rightHandTotalVelocity;
    private List<LocomotionState> _exitedStates = new();
    /// <summary>
    /// Starts as a no-op so that OnCollisionEnter can call it without a null check; the remove
    /// accessor puts a no-op back if the subtraction leaves null.
    /// </summary>
    private Action<Collision> _onCollision = static _ => { };
    /// <summary>
    /// One slot is enough, because the ground check only asks whether anything was hit.
    /// </summary>
    private readonly Collider[] _groundCheckResults = new Collider[1];
    private Vector3 _groundCheckPosition;
    private bool _isGrounded;
    private Collider[] _allColliders = [];
    private Rigidbody[] _allRigidbodies = [];
    /// <summary>
    /// Follows the body's velocity each frame while active and stands still while inactive, so that
    /// SetLocomotionActivity can give it back.
    /// </summary>
    private Vector3 _lastFrameActiveVelocity;
    private float _defaultDrag;
    private Vector3 _defaultGravity;
    private Vector3 _lastFrameNonZeroVelocity;
    private bool _isActive;
    /// <summary>
    /// Turned false by OnCreate when a required part is missing, which keeps OnFixedUpdate from
    /// touching null references.
    /// </summary>
    private bool _isComplete = true;
    /// <summary>
    /// Null until BellyRadius is first set; until then the getter reads the collider's own radius.
    /// </summary>
    private float? _bellyRadius;

    /// <summary>Written by the states; nothing reads it.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>
    /// Sideways it lies under the head, in height at Transform.Position.Y less half of
    /// ScaledColliderHeight.
    /// </summary>
    public Vector3 GroundPoint { get; private set; }

    /// <summary>
    /// Rewritten on each step without ground, so once the body stands it holds the time of the last
    /// airborne step.
    /// </summary>
    public float LandLastTime { get; private set; }

    public Vector3 BodyForwardDirection { get; private set; }

    /// <summary>Extra offset of both capsules' centres.</summary>
    public Vector3 ColliderOffset { get; set; }

    public bool BellyColliderLocked { get; set; }

    /// <summary>
    /// The belly capsule's radius as the states set it; 0.001 or less puts the capsule away (the collider itself
    /// keeps the smallest radius it accepts meanwhile).
    /// </summary>
    public float BellyRadius
    {
        // Returns the value that was asked for, not the collider's: after setting 0 this reads 0
        // while the collider keeps radius 0.001 and is disabled.
        get => _bellyRadius ?? bellyCollider?.Radius ?? 0f;
        set
        {
            _bellyRadius = value;
            if (bellyCollider != null)
            {
                bellyCollider.Radius = MathF.Max(value, MinBellyRadius);
                bellyCollider.Enabled = !BellyColliderLocked && value > MinBellyRadius;
            }
        }
    }

    public override event Action<Collision> OnCollision
    {
        add => _onCollision += value;
        remove => _onCollision = (_onCollision - value) ?? (static _ => { });
    }

    public override LocomotionRig Rig => locomotionRig;

    public override Rigidbody Rigidbody => rigidbody;

    public override CapsuleCollider? BodyCollider => bodyCollider;

    public override CapsuleCollider? BellyCollider => bellyCollider;

    public override SpeedometerLocal? Speedometer => speedometer;

    public override DistanceCheckAgent? DistanceCheckAgent => distanceCheckAgent;

    public override bool IsActive
    {
        get => _isActive;
        set => _isActive = value;
    }

    public override bool IsGrounded => _isGrounded;

    public override Vector3 GroundNormal { get; set; }

    public override float HandsRadiusMultiplier { get; set; } = 1f;

    /// <summary>
    /// At a world scale of 1 this is 2, so a capsule Height of 2 gives a ScaledColliderHeight of 1;
    /// at scale 2 the factor is 1 and the result 2.
    /// </summary>
    public override float ScaleFactor => 2f / Transform.LossyScale.Y;

    public float ScaledColliderHeight => (bodyCollider?.Height ?? 0f) / ScaleFactor;

    public float ScaledColliderRadius => (bodyCollider?.Radius ?? 0f) / ScaleFactor;

    /// <summary>The belly capsule's centre in world space.</summary>
    public Vector3 ColliderPosition => bellyCollider != null ? bellyCollider.Transform.TransformPoint(bellyCollider.Center) : Transform.Position;

    /// <summary>
    /// Compares squares, so the threshold is a speed of 0.01.
    /// </summary>
    public override bool IsMoving => rigidbody != null && rigidbody.Velocity.LengthSquared() > 0.0001f;

    public Vector3 DefaultGravity => _defaultGravity;

    public Vector3 Gravity => gravity;

    public float VelocityLimitHorizontal => velocityLimitHorizontal;

    public float VelocityLimitVertical => velocityLimitVertical;

    public Vector3 LastFrameActiveVelocity => _lastFrameActiveVelocity;

    public Vector3 LastFrameNonZeroVelocity => _lastFrameNonZeroVelocity;

    /// <summary>The hand velocities gathered for the coming step (left, right).</summary>
    public (Vector3 Left, Vector3 Right) HandTotals => (_leftHandTotalVelocity, _rightHandTotalVelocity);

    /// <summary>The samples gathered for the coming step.</summary>
    public IReadOnlyList<MoveData> CurrentMoveData => _currentMoveData;

    public override T? GetState<T>() where T : class =>
        _typedStates.TryGetValue(typeof(T), out var state) ? state as T : null;

    public override void SetLocomotionActivity(bool active)
    {
        // False only on the change from active to inactive, when the velocity is saved. Each other
        // call writes the recorded velocity back, which is zero on the first activation from
        // OnCreate.
        var restore = !(_isActive && !active);
        if (!restore && rigidbody != null)
        {
            // Must be read before the loop below makes the bodies kinematic.
            _lastFrameActiveVelocity = rigidbody.Velocity;
        }

        _isActive = active;
        foreach (var collider in _allColliders)
        {
            collider.Enabled = active;
        }

        foreach (var body in _allRigidbodies)
        {
            body.IsKinematic = !active;
        }

        if (rigidbody != null)
        {
            // Set after the loop, so that bodyIsKinematic has the last word if the main body is
            // among _allRigidbodies.
            rigidbody.IsKinematic = bodyIsKinematic;

            // Given back once the body can move again.
            if (restore && !rigidbody.IsKinematic)
            {
                rigidbody.Velocity = _lastFrameActiveVelocity;
            }
        }

        isBodyFollowingLinear = _isActive;
    }

    public override void IgnoreBodyCollider(Collider collider)
    {
        if (bodyCollider != null)
        {
            Physics.IgnoreCollision(bodyCollider, collider);
        }

        if (bellyCollider != null)
        {
            Physics.IgnoreCollision(bellyCollider, collider);
        }
    }

    public override void SetGravity(Vector3 newGravity) => gravity = newGravity;

    public override void RestoreGravity() => gravity = _defaultGravity;

    public void SetDrag(float newDrag) => rigidbody.Drag = newDrag;

    public void RestoreDrag() => rigidbody.Drag = _defaultDrag;

    public void ResetPlaySpace() => StartRoutine(ResetPlaySpaceRoutine());

    public void Teleport(Vector3 position)
    {
        Transform.Position = position;
        foreach (var hand in new[] { locomotionRig?.LeftHand, locomotionRig?.RightHand })
        {
            if (hand != null)
            {
                // Reset first and moved second, so the teleport target is the position that
                // stands.
                hand.ResetHand();
                hand.Transform.Position = position;
            }
        }

        // Drops the speed and hand totals from before the jump, which would otherwise push the
        // body on at its new place.
        ResetAllForces();
    }

    public void ResetAllForces()
    {
        // Velocity is written only while the body is not kinematic, a rule kept wherever this
        // class sets it.
        if (rigidbody != null && !rigidbody.IsKinematic)
        {
            rigidbody.Velocity = Vector3.Zero;
        }

        _leftHandTotalVelocity = Vector3.Zero;
        _rightHandTotalVelocity = Vector3.Zero;
    }

    /// <summary>Appends a sample for the coming step and adds its velocity to its hand's total.</summary>
    public void RecordMoveData(MoveData data)
    {
        _currentMoveData.Add(data);
        // Whatever is not the right hand's, a sample without a hand included, goes to the left
        // total.
        if (data.locomotionHand != null && data.locomotionHand == locomotionRig.RightHand)
        {
            _rightHandTotalVelocity += data.mixedVelocity;
        }
        else
        {
            _leftHandTotalVelocity += data.mixedVelocity;
        }
    }

    public void OnCollisionEnter(Collision collision) => _onCollision(collision);

    public void OnCollisionStay(Collision collision)
    {
        // Only the first contact counts, and a report without contacts keeps the previous normal.
        if (collision.ContactCount > 0)
        {
            GroundNormal = collision.GetContact(0).Normal;
        }
    }

    protected override void OnCreate()
    {
        // Leaves before any state is initialized or hand hooked, so an incomplete body gathers no
        // samples.
        if (locomotionRig == null || rigidbody == null || bodyCollider == null || bellyCollider == null)
        {
            Log.Error($"[Locomotion] \"{Name}\" is missing {MissingPart()}; the hand-driven body stays still");
            _isComplete = false;
            return;
        }

        if (locomotionRig.LeftHand == null || locomotionRig.RightHand == null || locomotionRig.headTransform == null)
        {
            var missing = locomotionRig.LeftHand == null ? "left hand" : locomotionRig.RightHand == null ? "right hand" : "head";
            Log.Error($"[Locomotion] The rig of \"{Name}\" has no {missing}; the body moves without it");
        }

        // All types are registered before the first Initialize runs, so a state can look up any
        // other through GetState there, whatever the list order.
        foreach (var state in states)
        {
            if (state != null)
            {
                _typedStates.TryAdd(state.GetType(), state);
            }
        }

        foreach (var state in states)
        {
            state?.Initialize(this);
        }

        _currentMoveData = new List<MoveData>(2);
        if (locomotionRig.LeftHand != null)
        {
            locomotionRig.LeftHand.OnHandMove += RecordMoveData;
        }

        if (locomotionRig.RightHand != null)
        {
            locomotionRig.RightHand.OnHandMove += RecordMoveData;
        }

        _exitedStates = new List<LocomotionState>(states.Count);
        // The search starts at the parent when there is one, so that colliders and bodies beside
        // this object are switched along with it.
        var owner = Transform.Parent?.SceneObject ?? SceneObject;
        _allColliders = owner.GetComponentsInChildren<Collider>(includeInactive: true).ToArray();
        _allRigidbodies = owner.GetComponentsInChildren<Rigidbody>(includeInactive: true).ToArray();
        // Drag and gravity as they are now become what RestoreDrag and RestoreGravity go back to;
        // later changes don't alter these defaults.
        _defaultDrag = rigidbody.Drag;
        _defaultGravity = gravity;
        // Comes last because it works on the collider and body arrays filled above.
        SetLocomotionActivity(true);
    }

    protected override void OnDestroy()
    {
        // The rig can be null here, since OnCreate gives up on a missing one; removing a handler
        // that was never added does nothing.
        if (locomotionRig?.LeftHand != null)
        {
            locomotionRig.LeftHand.OnHandMove -= RecordMoveData;
        }

        if (locomotionRig?.RightHand != null)
        {
            locomotionRig.RightHand.OnHandMove -= RecordMoveData;
        }
    }

    protected override void OnFixedUpdate()
    {
        if (!_isActive || !_isComplete)
        {
            return;
        }

        UpdateColliders();
        var head = locomotionRig.HeadTransform.Position;
        GroundPoint = new Vector3(head.X, Transform.Position.Y - (ScaledColliderHeight * 0.5f), head.Z);

        var velocity = rigidbody.Velocity;
        var direction = velocity.Length() > MinMoveSpeed ? Vector3.Normalize(velocity) : Vector3.Zero;
        // Raises the centre by half of scaled radius minus distanceToFloor, then shifts it 0.05
        // against the motion. With a scaled radius of 0.25 and a distance of 0.2 the lift is
        // 0.025, and a falling body adds 0.05 upward. A larger distanceToFloor lowers the check.
        _groundCheckPosition = GroundPoint + (Vec3.Up * ((ScaledColliderRadius - distanceToFloor) * 0.5f)) - (direction * 0.05f);
        if (locomotionRig.groundPoint != null)
        {
            locomotionRig.groundPoint.Position = _groundCheckPosition;
        }

        _isGrounded = Physics.Of(this).OverlapSphereNonAlloc(_groundCheckPosition, GroundCheckRadius, _groundCheckResults, groundMask, QueryTriggerInteraction.Ignore) > 0;
        if (!_isGrounded)
        {
            LandLastTime = Time.Time;
        }

        // Ground and direction are set before the states run, so these read values of the current
        // step. The force comes after them, so a state that calls ResetAllForces cancels this
        // step's push.
        BodyForwardDirection = ForwardToHands(head);
        UpdateStates();
        ApplyHandVelocity();
    }

    protected override void OnUpdate()
    {
        if (rigidbody == null || !_isActive)
        {
            return;
        }

        _lastFrameActiveVelocity = rigidbody.Velocity;
        // Slower velocities are passed over, so a body that has just stopped still tells how it
        // last moved.
        if (_lastFrameActiveVelocity.Length() > NonZeroVelocity)
        {
            _lastFrameNonZeroVelocity = _lastFrameActiveVelocity;
        }
    }


    private string MissingPart() =>
        locomotionRig == null ? "its rig" : rigidbody == null ? "its rigid body" : bodyCollider == null ? "its body capsule" : "its belly capsule";

    private Vector3 ForwardToHands(Vector3 head)
    {
        var left = locomotionRig.LeftHand;
        var right = locomotionRig.RightHand;
        if (left == null || right == null)
        {
            return Vector3.Zero;
        }

        // The direction runs from the head to the midpoint between the hands, with height ignored.
        // With the head at the origin and the hands at x -0.3 and 0.3, both at z 0.4, it is (0, 0,
        // 1). Hands centred on the head give zero, as normalizing a zero vector would yield NaN.
        var middle = (left.Transform.Position + right.Transform.Position) * 0.5f;
        var flat = new Vector3(middle.X - head.X, 0f, middle.Z - head.Z);
        return flat.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(flat);
    }

    private void UpdateStates()
    {
        _exitedStates.Clear();
        foreach (var state in states)
        {
            if (state == null)
            {
                continue;
            }

            // Compared with the value after the update, so only a state that stopped being active
            // in this very step gets OnExit.
            var wasActive = state.IsCanEnterOrActive;
            state.UpdateLocomotionState(_currentMoveData);
            if (wasActive && !state.IsCanEnterOrActive)
            {
                _exitedStates.Add(state);
            }
        }

        // Every state has seen the samples by now. The same list is refilled for the next step, so
        // a state that needs samples longer must copy them.
        _currentMoveData.Clear();
        // Exits wait until all states have updated, so no state is told to leave while others are
        // still working on this step; CurrentMoveData is empty by then.
        foreach (var state in _exitedStates)
        {
            state.OnExit();
        }
    }

    private void ApplyHandVelocity()
    {
        // The faster hand decides. With the default limit of 0.7, a speed of 0.5 brakes the body
        // to 0.9 of its velocity and 1.0 pushes it. Exactly 0, meaning no hand movement, goes to
        // the push branch, where the sum is clamped to zero, so resting hands don't brake.
        var m = MathF.Max(_leftHandTotalVelocity.Length(), _rightHandTotalVelocity.Length());
        if (m != 0f && m < minHandSpeed)
        {
            if (!rigidbody.IsKinematic)
            {
                rigidbody.Velocity *= 1f - brakePower;
            }
        }
        else
        {
            // The sum may not exceed the faster hand: two hands at 2 in the same direction add up
            // to 4 but count as 2, a force of 26 at the default multiplier. Opposite movements
            // cancel out.
            var sum = Vec3.ClampMagnitude(_leftHandTotalVelocity + _rightHandTotalVelocity, m);
            rigidbody.AddForce(sum * forceMultiplier);
        }

        // Cleared before the kinematic check, so that totals don't pile up while the body can't be
        // pushed.
        _leftHandTotalVelocity = Vector3.Zero;
        _rightHandTotalVelocity = Vector3.Zero;
        if (rigidbody.IsKinematic)
        {
            return;
        }

        // The horizontal cap shortens the vector and keeps its direction, while the vertical speed
        // is clamped on its own. With the default limits (12, -10, 9) has a horizontal length of
        // 15 and becomes (7.4, -8, 5.55).
        var v = rigidbody.Velocity;
        var horizontal = new Vector3(v.X, 0f, v.Z);
        if (horizontal.Length() > velocityLimitHorizontal)
        {
            horizontal = Vector3.Normalize(horizontal) * velocityLimitHorizontal;
        }

        rigidbody.Velocity = new Vector3(horizontal.X, Math.Clamp(v.Y, -velocityLimitVertical, velocityLimitVertical), horizontal.Z);
    }

    private void UpdateColliders()
    {
        // Checked again each step, because setting BellyColliderLocked doesn't touch the collider
        // itself.
        bellyCollider.Enabled = !BellyColliderLocked && BellyRadius > MinBellyRadius;
        var head = locomotionRig.HeadTransform;
        var space = bodyCollider.Transform;
        var headLocal = space.InverseTransformPoint(head.Position);
        // The head's height is dropped, so ducking or stretching moves neither capsule up or down;
        // only ColliderOffset can.
        var bodyTarget = new Vector3(headLocal.X, 0f, headLocal.Z) + ColliderOffset;
        var flatForward = Vec3.Flat(head.Forward);
        // The belly sits ahead of the head along its flattened view. The offset is added in world
        // space and converted afterwards, so the capsule's scale doesn't stretch it.
        var ahead = space.InverseTransformPoint(head.Position + (flatForward * bodyColliderXZOffset));
        var bellyTarget = new Vector3(ahead.X, 0f, ahead.Z) + ColliderOffset;
        if (isBodyFollowingLinear)
        {
            bodyCollider.Center = bodyTarget;
            bellyCollider.Center = bellyTarget;
            return;
        }

        // Share of the remaining gap closed per step: a step of 0.02 s gives 0.1, and long steps
        // stop at 1 so that the capsules don't overshoot.
        var t = Mathx.Clamp01(Time.FixedDeltaTime * FollowRate);
        bodyCollider.Center = Vector3.Lerp(bodyCollider.Center, bodyTarget, t);
        bellyCollider.Center = Vector3.Lerp(bellyCollider.Center, bellyTarget, t);
    }

    private IEnumerator ResetPlaySpaceRoutine()
    {
        if (!rigidbody.IsKinematic)
        {
            rigidbody.Velocity = Vector3.Zero;
        }

        foreach (var state in states)
        {
            state?.OnReset();
        }

        // The head is measured only at the end of the following frame, after a full frame has
        // passed since the states were reset.
        yield return Wait.EndOfFrame;
        yield return null;
        yield return Wait.EndOfFrame;
        var space = locomotionRig.TrackingSpace;
        if (space != null)
        {
            Utilities.AlignTransformByAnchor(space, locomotionRig.HeadTransform, Transform, out var position, out _);
            // The aligned position is in world space and must be brought into the parent's space
            // before it can be used as LocalPosition; without a parent the two are the same.
            var local = space.Parent != null ? space.Parent.InverseTransformPoint(position) : position;
            // Only the sideways part is used: height goes back to 0, and the rotation from the
            // alignment is discarded.
            space.LocalPosition = new Vector3(local.X, 0f, local.Z);
        }

        if (setToClosestSurfaceOnStart && TryFindSurfaceBelow(out var point))
        {
            // Reverses the GroundPoint formula, so that the ground point comes to lie on the
            // surface found. With none below, the body stays where it is.
            rigidbody.Position = point + (Vec3.Up * (ScaledColliderHeight * 0.5f));
        }

        // Done last, so the hands start over from where the tracking space and body ended up.
        locomotionRig.LeftHand?.ResetHand();
        locomotionRig.RightHand?.ResetHand();
    }

    /// <summary>The nearest surface straight below the body capsule's centre, the player's own colliders left out.</summary>
    internal bool TryFindSurfaceBelow(out Vector3 point)
    {
        point = default;
        var origin = bodyCollider.Transform.TransformPoint(bodyCollider.Center);
        var best = float.PositiveInfinity;
        foreach (var hit in Physics.Of(this).RaycastAll(origin, Vec3.Down, float.PositiveInfinity, Physics.AllLayers, QueryTriggerInteraction.Ignore))
        {
            // The ray starts inside the player's own capsule, so colliders gathered in OnCreate
            // are skipped; one added to the player later would count as a surface. The scan keeps
            // the smallest distance and so needs no order among the hits.
            if (hit.Distance < best && Array.IndexOf(_allColliders, hit.Collider) < 0)
            {
                best = hit.Distance;
                point = hit.Point;
            }
        }

        // Still infinite when nothing was hit, in which case point is left at its default and must
        // not be used.
        return best < float.PositiveInfinity;
    }
}
