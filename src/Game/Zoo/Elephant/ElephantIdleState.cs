using System.Collections;
using System.Numerics;
using Veltrane.Actors;
using Veltrane.Audio;
using Veltrane.VR;
using Veltrane.VR.Locomotion;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// The elephant idles with random animations and takes items into its trunk. It holds still while it is busy: while
/// it speaks, while its trunk is held, or while the player holds something with the head in the elephant's zone.
/// </summary>
public class ElephantIdleState : StateBase
{
    /// <summary>Seconds to wait while busy.</summary>
    public Vector2 _idleAfterInterruptionDurationRange = new(2f, 5f);

    public Vector2 _idleDurationRange = new(5f, 10f);
    public Vector2 _actionsPerPack = new(1f, 3f);
    public ActorStateAnimationBase? _animationPack;

    private bool _isPackPlaying;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private AudioManager? _audioManager = null;

    [Inject]
    private ElephantSpeakManager _elephantSpeakManager = null!;

    [Inject]
    private ElephantTrunkModule _elephantTrunk = null!;

    [Inject]
    private IHandsGrabber? _handsGrabber = null;

    [Inject]
    private ILocomotion? _playerLocomotion = null;

    // The elephant's own test world has no named zones: an item then never counts as held in the elephant's zone.
    [Inject]
    private Zones? _zones = null;

    [Inject]
    private BodyReferencesModule _bodyReferencesModule = null!;

    [Inject]
    private ActorBase _actor = null!;

    public override ActorStates StateID => ActorStates.Idle;

    public override bool CanEnter => _actor.GetTemp<bool>(ActorTempValues.CanEnterIdle);

    public bool IsPackPlaying => _isPackPlaying;

    /// <summary>Speaking, the trunk held, or the player holding something with the head in the elephant's zone.</summary>
    public bool IsBusy
    {
        get
        {
            if (_elephantSpeakManager.IsSpeaking || _elephantTrunk.IsGrabbed)
            {
                return true;
            }

            var holds = _handsGrabber != null && (_handsGrabber.IsGrabbedLeft || _handsGrabber.IsGrabbedRight);
            var head = _playerLocomotion?.Rig?.HeadTransform;
            return holds && head != null && _zones != null && _zones.CheckZone(head.Position, ZoneSets.Elephant);
        }
    }

    // The elephant may idle unless a hand-out keeps it busy.
    public override void OnInitializeState() => _actor.SetTemp(ActorTempValues.CanEnterIdle, true);

    public override void OnDestroyState()
    {
    }

    public override void OnStartState()
    {
        var trunk = _bodyReferencesModule.LeftHandSocket;
        if (trunk != null)
        {
            trunk.CanAttach = true;
            trunk.CanUnattach = false;
        }
    }

    public override IEnumerator StepByStep()
    {
        while (true)
        {
            if (IsBusy || _animationPack == null)
            {
                // Counted here rather than with a wait object: the elephant idles all day, and its loop allocates nothing.
                var wait = Random.Range(_idleAfterInterruptionDurationRange.X, _idleAfterInterruptionDurationRange.Y);
                for (var waited = 0f; waited < wait; waited += Time.DeltaTime)
                {
                    yield return null;
                }

                continue;
            }

            _isPackPlaying = true;
            _animationPack.SetRandomState(null, null);
            yield return _animationPack.StepByStep(_animatorModule, _audioManager, _idleDurationRange, _actionsPerPack, 0.2f, null, null);
            _isPackPlaying = false;
            yield return null;
        }
    }

    public override void OnUpdateState()
    {
        if (_isPackPlaying && IsBusy)
        {
            _animationPack?.ForceInterrupt(true);

            // Also while the blend into an animation has only begun (the idle state is then the one being left).
            _animatorModule.CrossFadeInFixedTime(ElephantFields.States.IDLE, 0.2f, true, -1);
            _isPackPlaying = false;
        }
    }

    public override void OnEndState()
    {
        _isPackPlaying = false;
        if (_bodyReferencesModule.LeftHandSocket != null)
        {
            _bodyReferencesModule.LeftHandSocket.CanAttach = false;
        }
    }
}
