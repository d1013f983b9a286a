using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.Voicelines;
using Zoo.Engine;

namespace Veltrane.Zoo.Actors;

/// <summary>One monkey animation: its animator state, the held kinds it suits and its voice line.</summary>
public sealed class LittleMonkeyStateAnimation : ActorStateAnimation
{
    public int _state;
    public BitFlags _pickupTypes;
    public VoicePrompt? _voicelineID;

    public override BitFlags PickupTypes => _pickupTypes;

    public override int State => _state;

    public override VoicePrompt? voicelineID => _voicelineID;
}
