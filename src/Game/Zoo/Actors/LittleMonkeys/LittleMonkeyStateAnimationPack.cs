using System.Collections;
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.Audio;
using Veltrane.Voicelines;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// A monkey's pack: an optional enter state, turns of one chosen animation with an idle pause after each, an
/// optional exit state. A pack plays over and over while its monkey idles, so it plays through its reusable run; an
/// entry of another kind runs as its own nested routine.
/// </summary>
public sealed class LittleMonkeyStateAnimationPack : ActorStateAnimationPack
{
    public int _enterState;
    public int _idleState;
    public int _exitState;
    public BitFlags _pickupTypes;
    public VoicePrompt? _voicelineID;

    public override BitFlags PickupTypes => _pickupTypes;

    public override int EnterState => _enterState;

    public override int IdleState => _idleState;

    public override int ExitState => _exitState;

    public override VoicePrompt? voicelineID => _voicelineID;

    protected internal override bool SetsMirror => false;

    protected internal override Vector2 NestedActions(Vector2 actionsPerPack) => Vector2.One;

    protected internal override ActorStateAnimation? PlaysItself(ActorStateAnimationBase entry) => entry as LittleMonkeyStateAnimation;

    // A monkey's pack reports none of its states.
    public override IEnumerator StepByStep(
        AnimatorModule animatorModule,
        AudioManager? audioManager,
        Vector2 idleDurationRange,
        Vector2 actionsPerPack,
        float crossfade,
        Action<int>? onStateBegin,
        Action<int>? onStateEnd) =>
        base.StepByStep(animatorModule, audioManager, idleDurationRange, actionsPerPack, crossfade, null, null);
}
