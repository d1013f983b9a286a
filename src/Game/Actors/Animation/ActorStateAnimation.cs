using System.Collections;
using System.Numerics;
using Veltrane.Audio;
using Veltrane.Voicelines;

namespace Veltrane.Actors;

/// <summary>One animator state played once, then blended back to the locomotion blend.</summary>
public abstract class ActorStateAnimation : ActorStateAnimationBase
{
    public Sound? _sound;

    /// <summary>The animator state hash; 0 for none.</summary>
    public abstract int State { get; }

    /// <summary>The voice-line prompt; blank for none.</summary>
    public abstract VoicePrompt? voicelineID { get; }

    /// <summary>The state blended back to at the end (the characters' locomotion blend).</summary>
    protected virtual int ReturnState => ActorAnimatorFields.States.STRAFE;

    /// <summary>Says <see cref="voicelineID"/> as the animation starts (when the character is visible); the zoo's kinds speak.</summary>
    protected virtual void SpeakVoiceline()
    {
    }

    public override IEnumerator StepByStep(
        AnimatorModule animatorModule,
        AudioManager? audioManager,
        Vector2 idleDurationRange,
        Vector2 actionsPerPack,
        float crossfade,
        Action<int>? onStateBegin,
        Action<int>? onStateEnd)
    {
        var state = State;
        if (!UseState(state))
        {
            yield break;
        }

        SpeakVoiceline();
        var layer = animatorModule.GetLayerByState(state);
        animatorModule.SetValue(ActorAnimatorFields.Parameters.MIRROR, _mirror);
        onStateBegin?.Invoke(state);
        animatorModule.CrossFadeInFixedTime(state, crossfade, false, layer);
        if (_sound != null)
        {
            audioManager?.PlaySound(_sound, animatorModule.Root);
        }

        var timer = 0f;
        var duration = animatorModule.GetStateDuration(state, 0.2f, layer) - crossfade;
        while (timer < duration && !_isInterrupted)
        {
            timer += animatorModule.Time.DeltaTime;
            yield return null;
        }

        animatorModule.CrossFadeInFixedTime(ReturnState, crossfade);
        onStateEnd?.Invoke(state);
    }
}
