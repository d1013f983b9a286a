using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.Voicelines;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// The elephant's pack of animations: optional enter, idle and exit states around its entries. A pack plays again
/// and again while the elephant idles, so it plays through its reusable run; its single animations blend back to idle.
/// </summary>
public sealed class ElephantStateAnimationPack : ActorStateAnimationPack
{
    public int _enterState;
    public int _idleState;
    public int _exitState;
    public BitFlags _pickupTypes;
    public VoicePrompt? _voicelineID;

    public override int EnterState => _enterState;

    public override int IdleState => _idleState;

    public override int ExitState => _exitState;

    public override BitFlags PickupTypes => _pickupTypes;

    public override VoicePrompt? voicelineID => _voicelineID;

    protected internal override int SingleReturnState => ElephantFields.States.IDLE;

    // A nested entry runs no turns of its own.
    protected internal override Vector2 NestedActions(Vector2 actionsPerPack) => default;

    protected internal override ActorStateAnimation? PlaysItself(ActorStateAnimationBase entry) => entry as ElephantStateAnimation;
}
