using GeneralTools;
using Veltrane.Actors;

namespace Veltrane.Zoo.Actors;

/// <summary>One elephant animation: its animator state, the held kinds it suits and its voice line; it blends back to the elephant's idle.</summary>
public sealed class ElephantStateAnimation : ActorStateAnimation
{
    public int _state;
    public BitFlags _pickupTypes;
    public string _voicelineID = "";

    public override int State => _state;

    public override BitFlags PickupTypes => _pickupTypes;

    public override string voicelineID => _voicelineID;

    protected override int ReturnState => ElephantFields.States.IDLE;
}
