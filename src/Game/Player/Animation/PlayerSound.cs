using Veltrane.Audio;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace _Sources.Scripts.Animations;

/// <summary>Plays a footstep at the stepping hand for the hand steps of the walk and climb cycles.</summary>
public sealed class PlayerSound : Component
{
    [Inject]
    private PlayerAnimator? _playerAnimator = null;

    [Inject]
    private AudioManager? _audioManager = null;

    private PlayerAnimator? _subscribed;
    private float _lastStepTime;

    public Sound? footstepSound;

    public Transform? leftHandSoundTarget;

    public Transform? rightHandSoundTarget;

    /// <summary>Seconds of game time within which a second step plays no sound (shared by both hands).</summary>
    public float delayBetweenSteps = 0.1f;

    internal AudioManager? Audio => _audioManager;

    /// <summary>How many step sounds were started (for diagnostics and tests).</summary>
    public int StepsPlayed { get; private set; }

    protected override void OnEnable()
    {
        if (_playerAnimator != null)
        {
            _subscribed = _playerAnimator;
            _subscribed.OnLeftHandStep += LeftStep;
            _subscribed.OnRightHandStep += RightStep;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribed != null)
        {
            _subscribed.OnLeftHandStep -= LeftStep;
            _subscribed.OnRightHandStep -= RightStep;
            _subscribed = null;
        }
    }

    private void LeftStep() => Step(leftHandSoundTarget);

    private void RightStep() => Step(rightHandSoundTarget);

    private void Step(Transform? target)
    {
        if (Time.Time - _lastStepTime < delayBetweenSteps)
        {
            return;
        }

        _lastStepTime = Time.Time;
        StepsPlayed++;
        _audioManager?.PlaySound(footstepSound, target ?? Transform);
    }
}
