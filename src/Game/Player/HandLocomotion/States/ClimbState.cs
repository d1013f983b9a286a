/*
 * Turns gripping hands into climb data and, after a release, into a timed push. CanEnterState
 * holds the state while a hand grips or the push runs; OnUpdate averages the gripping samples,
 * smooths a jump vector and can start the push on the step where the last grip is gone. OnExit
 * raises ClimbingWasActive, which PostClimbPulling needs, along with LastClimbDirection, to carry
 * the body over a ledge, and which keeps FallState out while it is set.
 */
using System.Numerics;
using Veltrane.Audio;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.VR.Locomotion.States;

/// <summary>
/// Climbing while a hand grips a surface: lowers the body on the first grip, follows the climb movement and, on a
/// release with enough swing, jumps off the wall for <see cref="_jumpDuration"/>.
/// </summary>
public sealed class ClimbState : LocomotionState
{
    public float _minVelocityToJump = 0.5f;

    public float _jumpAcceleration = 10f;

    public float _jumpDuration = 1f;

    public float _jumpVectorLerpSpeed = 5f;

    public float _colliderChangeDuration = 0.1f;

    public PhysicsMaterial? _defaultMaterial;

    public PhysicsMaterial? _noFrictionMaterial;

    public Sound? _grabSound;

    public Sound? _swooshSound;

    public float _swooshSoundVolumeMultiplier = 0.2f;

    [Inject]
    private AudioManager? _audioManager = null;

    [Inject]
    private HeightChanger _heightChanger = null!;

    /// <summary>
    /// Seconds of release push left; above zero it keeps the state entered without any grip.
    /// </summary>
    private float _jumpTimer;
    private bool _wasGrabbing;
    private Vector3 _jumpVector;

    /// <summary>The climb has just ended (cleared when the body stands on the ground or grips again).</summary>
    public bool ClimbingWasActive { get; set; }

    /// <summary>Direction of the latest climb movement.</summary>
    public Vector3 LastClimbDirection { get; set; }

    public Vector3 JumpVector => _jumpVector;

    public bool IsReleaseJumping => _jumpTimer > 0f;

    internal AudioManager? AudioManager => _audioManager;

    public override bool CanEnterState(List<MoveData> samples)
    {
        if (Locomotion.IsGrounded && !IsCanEnterOrActive)
        {
            ClimbingWasActive = false;
        }

        // _wasGrabbing changes only in OnUpdate, so after the last hand lets go it still admits
        // one more update, the one that sees the release and can start the jump.
        if (_jumpTimer > 0f || _wasGrabbing)
        {
            return true;
        }

        foreach (var sample in samples)
        {
            if (sample.isGrabbing)
            {
                return true;
            }
        }

        return false;
    }

    public override void OnUpdate(List<MoveData> samples)
    {
        var gripping = false;
        var sum = Vector3.Zero;
        var count = 0;
        foreach (var sample in samples)
        {
            if (!sample.isGrabbing)
            {
                continue;
            }

            if (sample.grabState == LocomotionGrabState.Grab)
            {
                // A fresh grip cancels a running push, which would otherwise go on accelerating
                // the body while it hangs.
                _jumpTimer = 0f;
                _jumpVector = Vector3.Zero;
                ClimbingWasActive = false;
                _audioManager?.PlaySound(_grabSound, sample.collidedObject);
                _heightChanger.IsHeightAdaptationOn = false;
                _heightChanger.ChangeHeight(_heightChanger.MinHeight, _colliderChangeDuration, false);
            }

            gripping = true;
            sum += sample.mixedVelocity;
            count++;
        }

        // The body moves against the gripping hands; the jump vector follows the hands themselves, so a swing down
        // and a release throw the body up.
        var bodyMove = count > 0 ? sum / count : Vector3.Zero;
        // A near-zero move keeps the old direction, as normalizing a zero vector would give NaN.
        if (bodyMove.LengthSquared() > 1e-6f)
        {
            LastClimbDirection = Vector3.Normalize(bodyMove);
        }

        // At speed 5 and a 0.02 s step a tenth of the new value is taken in. On the release step
        // bodyMove is zero, so a vector of length 1 is tested below as 0.9.
        _jumpVector = Vector3.Lerp(_jumpVector, -bodyMove, Math.Clamp(Time.FixedDeltaTime * _jumpVectorLerpSpeed, 0f, 1f));
        if (!gripping && _wasGrabbing && _jumpVector.Length() > _minVelocityToJump)
        {
            _jumpTimer = _jumpDuration;
            SetBellyMaterial(_noFrictionMaterial);
            var source = _audioManager?.PlaySound(_swooshSound, Locomotion.Rig.Transform);
            if (source != null)
            {
                // Loudness grows with the swing beyond the threshold: length 1.5 gives 0.2 * (1.5
                // - 0.5) = 0.2.
                source.Volume = _swooshSoundVolumeMultiplier * (_jumpVector.Length() - _minVelocityToJump);
            }
        }

        _wasGrabbing = gripping;
        if (_jumpTimer > 0f)
        {
            _jumpTimer -= Time.FixedDeltaTime;
            // _jumpVector is the reverse of the body's move, so subtracting it pushes on along the
            // climb; with no hand gripping it shrinks step by step, leaving more and more of the
            // small upward part.
            Locomotion.Rigidbody.AddForce(((0.2f * Vector3.UnitY) - (0.8f * _jumpVector)) * _jumpAcceleration, ForceMode.Acceleration);
        }
        else
        {
            SetBellyMaterial(_defaultMaterial);
        }
    }

    public override void OnExit()
    {
        _jumpTimer = 0f;
        _jumpVector = Vector3.Zero;
        ClimbingWasActive = true;
        _heightChanger.ChangeHeight(_heightChanger.BaseHeight, _colliderChangeDuration, true);
    }

    private void SetBellyMaterial(PhysicsMaterial? material)
    {
        if (material != null && Locomotion.BellyCollider != null)
        {
            Locomotion.BellyCollider.Material = material;
        }
    }
}
