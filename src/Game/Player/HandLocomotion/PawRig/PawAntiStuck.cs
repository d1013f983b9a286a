/*
 * Brings a stuck paw back by steering it through a routine in two legs, first to _resetPoint and
 * then to _hand. ResetControllerByDistance and ForceResetHands both start this routine, and
 * _isAntiStuckCoroutineWorked lets only one run at a time. Meanwhile it redirects the
 * VisualHandPID and, if set, the follower, and at the end it restores their targets and starts
 * Ramp, which goes on alone. The fade methods work apart from the reset and change only materials.
 */
using System.Collections;
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

/// <summary>
/// Frees a physics paw left behind its hand target: switches its colliders and touch detection off, pulls it softly
/// to a reset point, then to the hand, and hands control back with a ramp of the spring frequency.
/// </summary>
public sealed class PawAntiStuck : Component
{
    public const float _resetShoulderDistance = 0.5f;
    public const float _resetControllerDistance = 0.15f;
    public const string FadeProperty = "_Fade";
    private const float FadeDuration = 0.05f;
    private const float RampDuration = 0.5f;

    public Collider[] _physColliders = [];
    public Transform? _resetPoint;
    public Transform? _hand;
    public List<Renderer> _visualizes = new();
    public VisualPawFollower? _follower;
    public Transform? _handController;
    public Transform? _physTarget;
    public int _visibilityBarrierMask;
    public HandControllerEventDetector? _eventDetector;
    public Transform? _shoulder;
    public PlayerMovementStateMachine? _movementStateMachine;
    public bool _isHandEnabled = true;
    public bool IsAntiStuckCanApply = true;
    public bool IsHandInFront;

    private VisualHandPID? _pid;
    private SurfaceDetector? _surfaceDetector;
    /// <summary>
    /// True from the start of a reset until control is handed back; Ramp may still be running after
    /// it turns false.
    /// </summary>
    private bool _isAntiStuckCoroutineWorked;
    private Transform? _tempForHandTarget;
    private readonly Dictionary<Renderer, Material> _fadeMaterials = new();

    public bool IsAntiStuckEnabled => _isAntiStuckCoroutineWorked;

    public bool IsAntiStuckCoroutineWorked => _isAntiStuckCoroutineWorked;

    protected override void OnCreate()
    {
        _pid = GetComponent<VisualHandPID>();
        _surfaceDetector = GetComponent<SurfaceDetector>();
    }

    /// <summary>
    /// A reset overwrites the pid's HandController, so the usual target is remembered here to be
    /// put back at the end.
    /// </summary>
    protected override void OnStart() => _tempForHandTarget = _pid?.HandController;

    public void ResetControllerByDistance()
    {
        // The paw must be more than 0.15 from the controller, and no reset may be running.
        if (_physTarget != null && _handController != null && !_isAntiStuckCoroutineWorked
            && Vector3.Distance(_physTarget.Position, _handController.Position) > _resetControllerDistance)
        {
            StartRoutine(ResetStuckHandsCoroutine(0f));
        }
    }

    /// <summary>
    /// Skips the distance check, but the routine still ends at once if a reset is already running.
    /// </summary>
    public void ForceResetHands() => StartRoutine(ResetStuckHandsCoroutine(0f));

    public void FadeOut() => Fade(1f, 0f);

    public void FadeIn() => Fade(0f, 1f);

    /// <summary>The material this paw fades: its own copy for each renderer, so nothing sharing the material fades with it.</summary>
    public Material? FadeMaterial(Renderer renderer)
    {
        if (_fadeMaterials.TryGetValue(renderer, out var own))
        {
            return own;
        }

        own = renderer.Material;
        // A missing material is not cached, so the next call looks again.
        if (own != null)
        {
            _fadeMaterials[renderer] = own;
        }

        return own;
    }

    public IEnumerator ResetStuckHandsCoroutine(float time)
    {
        // This check comes before any change, so a refused run cannot save the temporary frequency
        // of 10 as the normal one.
        if (_isAntiStuckCoroutineWorked || _pid == null)
        {
            yield break;
        }

        var frequency = _pid.MoveFrequency;
        _pid.MoveFrequency = 10f;
        _isAntiStuckCoroutineWorked = true;
        // With its colliders off, the paw can pass through whatever held it back.
        SetColliders(false);
        if (_surfaceDetector != null)
        {
            _surfaceDetector.IsEnabled = false;
        }

        if (_follower != null)
        {
            // At a fixed step of 0.02 s the factor is 0.2.
            _follower.PositionLerpFactor = 10f * Time.FixedDeltaTime;
            _follower.FollowTarget = _resetPoint;
            _follower.IsFollowRotation = false;
        }

        _pid.HandController = _resetPoint;
        // Checked once per frame until the paw is within 0.025; without a reset point the wait is
        // skipped.
        while (_resetPoint != null && Vector3.Distance(Transform.Position, _resetPoint.Position) > 0.025f)
        {
            yield return null;
        }

        _pid.HandController = _hand;
        if (_follower != null)
        {
            _follower.FollowTarget = _hand;
        }

        // The second leg runs at the saved frequency; Ramp lowers it to 5 afterwards and brings it
        // back up.
        _pid.MoveFrequency = frequency;
        while (_hand != null && Vector3.Distance(Transform.Position, _hand.Position) > 0.05f)
        {
            yield return null;
        }

        // Runs beside this routine, so the colliders return without waiting for the ramp's half
        // second.
        StartRoutine(Ramp(frequency));
        _pid.HandController = _tempForHandTarget;
        SetColliders(true);
        if (_surfaceDetector != null)
        {
            _surfaceDetector.IsEnabled = true;
        }

        if (_follower != null)
        {
            _follower.IsFollowRotation = true;
            _follower.FollowTarget = _physTarget;
        }

        // Cleared last, so no new reset can begin while targets and colliders are being restored.
        _isAntiStuckCoroutineWorked = false;
    }

    public IEnumerator ActivateCollider()
    {
        while (_tempForHandTarget != null && Vector3.Distance(Transform.Position, _tempForHandTarget.Position) > 0.05f)
        {
            // Repeated every frame, so colliders switched on elsewhere during the wait go off
            // again. A paw already within 0.05 skips the loop and gets its colliders at once.
            SetColliders(false);
            yield return null;
        }

        SetColliders(true);
    }

    private IEnumerator Ramp(float frequency)
    {
        var elapsed = 0f;
        while (true)
        {
            var t = Math.Clamp(elapsed / RampDuration, 0f, 1f);
            if (_pid != null)
            {
                // With a saved frequency of 25, halfway through (0.25 s) t is 0.5 and the
                // frequency is 5 + 0.5 * 20 = 15.
                _pid.MoveFrequency = 5f + (t * (frequency - 5f));
            }

            if (_follower != null)
            {
                _follower.PositionLerpFactor = t;
            }

            // Tested after the values are written, so the last pass applies the full frequency and
            // a follow factor of 1.
            if (t >= 1f)
            {
                yield break;
            }

            yield return null;
            elapsed += Time.DeltaTime;
        }
    }

    private void Fade(float from, float to)
    {
        foreach (var renderer in _visualizes)
        {
            var material = renderer != null ? FadeMaterial(renderer) : null;
            if (material != null)
            {
                // The getter returns the fixed start value, so a fade begins there whatever the
                // material currently shows.
                Zoo.Engine.Tweening.Tweens.To(Host, () => from, v => material.SetFloat(FadeProperty, v), to, FadeDuration);
            }
        }
    }

    private void SetColliders(bool on)
    {
        foreach (var collider in _physColliders)
        {
            collider.Enabled = on;
        }
    }
}
