/*
 * Decides whether walking is possible and resizes the belly capsule as a side effect of that
 * check. CanEnterState refuses walking while climbing can be entered or is active, and starts a
 * tween only when that answer flips, with _isBellyActive remembering the last direction. OnUpdate
 * adds nothing of its own.
 */
using Zoo.Engine.Tweening;

namespace Veltrane.VR.Locomotion.States;

/// <summary>Walking: keeps the belly capsule shrunk while walking and grows it back while climbing.</summary>
public sealed class WalkState : LocomotionState
{
    public const float BellyRadius = 0.18f;
    private const float BellyTweenDuration = 0.5f;

    public float minDistanceToController = 0.85f;

    public float sideMovePower = 0.5f;

    /// <summary>Raised by the stairs state while on stairs.</summary>
    public float powerMultiplier = 1f;

    public float surfaceNormalDot = 0.5f;

    private JumpStateNew? _jumpState;
    private ClimbState? _climbingState;
    private bool _isBellyActive;
    private Tween? _bellyTween;

    public bool IsBellyActive => _isBellyActive;

    public override void Initialize(Locomotion locomotion)
    {
        base.Initialize(locomotion);
        _jumpState = locomotion.GetState<JumpStateNew>();
        _climbingState = locomotion.GetState<ClimbState>();
    }

    public override bool CanEnterState(List<MoveData> samples)
    {
        // Both lookups have to succeed before climbing can block walking; with either state
        // missing the answer is true.
        var canWalk = _jumpState == null || _climbingState == null || !_climbingState.IsCanEnterOrActive;
        if (canWalk && _isBellyActive)
        {
            TweenBelly(0f);
            _isBellyActive = false;
        }
        else if (!canWalk && !_isBellyActive)
        {
            TweenBelly(BellyRadius);
            _isBellyActive = true;
        }

        return canWalk;
    }

    public override void OnUpdate(List<MoveData> samples)
    {
    }

    private void TweenBelly(float radius)
    {
        var locomotion = Locomotion;
        // The earlier tween is stopped first, or two tweens could write BellyRadius at once with
        // different targets.
        _bellyTween?.Kill();
        _bellyTween = Tweens.To(Host, () => locomotion.BellyRadius, r => locomotion.BellyRadius = r, radius, BellyTweenDuration);
    }
}
