/*
 * Casts three lines from _sphereCastPoint on each update to set the landing state, start an air
 * brake and detect a ceiling. The landing probe runs first because the air brake test reads the
 * IsGrounded and _currentSurfaceMarker it sets. A touchdown is handled once, when IsGrounded turns
 * true, and starts a routine that raises IsGroundedDelay 0.1 seconds later. GetNearestPullUpTarget
 * is independent of the probes and works on the list it is given.
 */
using System.Collections;
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;

/// <summary>
/// The paw rig body's probes under, ahead of and above it: what it landed on (ground or platform), obstacles that
/// start an air brake, and a ceiling overhead.
/// </summary>
public sealed class PlayerBody : Component
{
    private const float LandingProbeLength = 0.12f;

    public bool IsGrounded;
    public bool IsGroundedDelay;
    public bool IsOnGround;
    public bool IsOnPlatform;
    public bool IsUnderCelling;
    public bool IsAirBrakeEnabled;

    /// <summary>The surface the body last landed on.</summary>
    public SurfaceMarker? SurfaceMarker;

    public Transform? DownPoint;

    public Transform? _sphereCastPoint;

    public Zoo.Engine.Rendering.TextMesh? _debugText;

    public int _decorationsMask = ~0;
    public int _airBrakeMask = ~0;
    public int _softLandingMask = ~0;

    public PlayerRigidBodyHandler? _playerRigidBodyHandler;

    public PlayerMovementStateMachine? _movementStateMachine;

    public BodyTransformation? BodyTransformation;

    /// <summary>
    /// Set at touchdown and kept after the body leaves the surface.
    /// </summary>
    private Transform? _currentGround;
    /// <summary>
    /// Follows the marker under the body on each probe hit, while SurfaceMarker changes only at
    /// touchdown.
    /// </summary>
    private SurfaceMarker? _currentSurfaceMarker;
    private Collider? _collider;
    private RoutineHandle _groundedDelay;

    public SurfaceMarker? CurrentSurfaceMarker => _currentSurfaceMarker;

    public Transform? CurrentGround => _currentGround;

    protected override void OnCreate()
    {
        BodyTransformation ??= GetComponent<BodyTransformation>();
        _collider = GetComponent<Collider>();
    }

    protected override void OnUpdate()
    {
        var origin = _sphereCastPoint;
        // Without a cast point no probe runs and all flags keep their last values.
        if (origin == null)
        {
            return;
        }

        var physics = Physics.Of(this);
        var from = origin.Position;
        // This probe points down in world space; the other two follow the cast point's own axes. A
        // miss clears the landing state, but a hit on an object without a SurfaceMarker leaves it
        // as it was.
        if (!physics.Linecast(from, from + (Vec3.Down * LandingProbeLength), out var landing, _softLandingMask, QueryTriggerInteraction.Ignore))
        {
            IsGrounded = false;
            IsGroundedDelay = false;
            IsOnGround = false;
            IsOnPlatform = false;
            if (SurfaceMarker != null)
            {
                SurfaceMarker.IsBodyTuched = false;
            }
        }
        else if (landing.Collider.SceneObject.GetComponent<SurfaceMarker>() is { } marker)
        {
            _currentSurfaceMarker = marker;
            // Moving onto another surface without a miss in between skips this block, so
            // IsOnGround and IsOnPlatform still describe the touchdown surface.
            if (!IsGrounded)
            {
                SurfaceMarker = marker;
                _currentGround = marker.Transform;
                IsGrounded = true;
                // Ends the wait of an earlier landing. Without this, landing at 0 s and again at
                // 0.06 s would raise the flag at 0.1 s, only 0.04 s after the second landing.
                _groundedDelay.Stop();
                _groundedDelay = StartRoutine(GroundedDelay());
                marker.IsBodyTuched = true;
                IsOnGround = marker.SurfaceType == SurfaceType.Ground;
                // Any surface type other than Ground counts as a platform.
                IsOnPlatform = !IsOnGround;
            }
        }

        // The line slants ahead and down. Only a marked surface counts, and only while the body is
        // in the air and not yet braking; leaving out the last surface under the body keeps a jump
        // from braking against its own take-off surface.
        if (physics.Linecast(from, origin.TransformPoint(new Vector3(0f, -0.4f, 0.2f)), out var brake, _airBrakeMask, QueryTriggerInteraction.Ignore)
            && brake.Collider.SceneObject.GetComponent<SurfaceMarker>() is { } obstacle
            && !IsGrounded && obstacle != _currentSurfaceMarker && !IsAirBrakeEnabled && _playerRigidBodyHandler != null)
        {
            // Started on the handler, so the routine belongs to that component and not to this
            // one.
            _playerRigidBodyHandler.StartRoutine(_playerRigidBodyHandler.RunAirBrakeCoroutine());
        }

        IsUnderCelling = physics.Linecast(from, origin.TransformPoint(new Vector3(0f, 1f, 0f)), out var ceiling, _decorationsMask, QueryTriggerInteraction.Ignore);
        if (_debugText != null)
        {
            _debugText.Text = IsUnderCelling ? ceiling.Collider.Name : "No celling";
        }
    }

    /// <summary>The target nearest to <see cref="DownPoint"/> (a later one wins when strictly nearer or the kept one is at 0).</summary>
    public Transform? GetNearestPullUpTarget(IReadOnlyList<Transform> targets)
    {
        // Stays null for an empty list, so callers must handle having no target.
        Transform? kept = null;
        var keptDistance = 0f;
        var from = DownPoint?.Position ?? Transform.Position;
        foreach (var target in targets)
        {
            var distance = Vector3.Distance(from, target.Position);
            if (kept == null || distance < keptDistance || keptDistance == 0f)
            {
                kept = target;
                keptDistance = distance;
            }
        }

        return kept;
    }

    private IEnumerator GroundedDelay()
    {
        yield return Wait.Seconds(0.1f);
        IsGroundedDelay = true;
    }
}
