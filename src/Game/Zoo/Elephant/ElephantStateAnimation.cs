using GeneralTools;
using Veltrane.Actors;
using Veltrane.Voicelines;

namespace Veltrane.Zoo.Actors;

/// <summary>One elephant animation: its animator state, the held kinds it suits and its voice line; it blends back to the elephant's idle.</summary>
public sealed class ElephantStateAnimation : ActorStateAnimation
{
    public int _state;
    public BitFlags _pickupTypes;
    public VoicePrompt? _voicelineID;

    public override int State => _state;

    public override BitFlags PickupTypes => _pickupTypes;

    public override VoicePrompt? voicelineID => _voicelineID;

    protected override int ReturnState => ElephantFields.States.IDLE;
}
