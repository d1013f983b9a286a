using GeneralTools;
using Veltrane.Actors;
using Veltrane.Voicelines;
using Veltrane.VR;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>A zoo animation: its animator state, its voice line, and the held kinds it suits (mirrored to the holding hand).</summary>
public sealed class ActorZooStateAnimation : ActorStateAnimation
{
    public int _state;
    public VoicePrompt? _voicelineID;
    public BitFlags _pickupTypes;

    // Animations also play on characters built without a voice or a voice service (rigs of the tests and showcases).
    [Inject]
    private ActorVoicelineManager? _actorVoicelineManager = null;

    [Inject]
    private ActorMouthAnimator? _actorMouthAnimator = null;

    public override int State => _state;

    public override VoicePrompt? voicelineID => _voicelineID;

    public override BitFlags PickupTypes => _pickupTypes;

    public bool Mirror => _mirror;

    public ActorVoicelineManager? VoicelineManager => _actorVoicelineManager;

    protected override void SpeakVoiceline()
    {
        if (_voicelineID is { } prompt && _actorMouthAnimator != null)
        {
            _actorVoicelineManager?.PlayOnActor(_actorMouthAnimator, prompt, false, true);
        }
    }

    public override void SetRandomState(SocketBase? leftSocket, SocketBase? rightSocket)
    {
        var hasLeft = HeldKinds.Suits(HeldKinds.Of(leftSocket), _pickupTypes);
        var hasRight = HeldKinds.Suits(HeldKinds.Of(rightSocket), _pickupTypes);
        if (hasLeft || hasRight)
        {
            _mirror = hasLeft ^ _inverseHand;
        }
    }
}
