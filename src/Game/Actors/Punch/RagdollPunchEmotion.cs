/*
 * Turns a hit reported by the body's receiver into face emotions and a voice line for as long as
 * the component is enabled. OnHit first asks the actor's temporary values for permission, then
 * picks an emotion and line from the temperament, and ends with the blink. The personality module
 * and the mouth animator may be missing, and each absence only narrows the reaction.
 */
using System.Numerics;
using VLQ;
using Veltrane.Voicelines;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>The face's answer to a body hit, by temperament, with the slapped line and a blink at the blow.</summary>
public class RagdollPunchEmotion : Component
{
    public Vector2 _emotionDurationRange = new(1f, 3f);
    public VoicePrompt _slapVoiceline = VoicePrompt.Slapped;
    public VoicePrompt _slapVoicelineBrave = VoicePrompt.SlappedBrave;
    private RagdollHitReciever? _subscribed;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private EmotionsModule _emotionsModule = null!;

    [Inject]
    private ActorBase _actorBase = null!;

    [Inject]
    private ActorVoicelineManager _actorVoicelineManager = null!;

    [Inject]
    private ActorPersonalityModule? _personalityModule = null;

    [Inject]
    private ActorMouthAnimator? _actorMouthAnimator = null;

    protected override void OnEnable()
    {
        _subscribed = _bodyReferences.BodyHitReciever;
        if (_subscribed != null)
        {
            _subscribed.OnHit += OnHit;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribed != null)
        {
            _subscribed.OnHit -= OnHit;
            // Clearing the field lets the next enable look the receiver up again.
            _subscribed = null;
        }
    }

    public void OnHit(SceneObject? source, Vector3 point, Vector3 impulse, float impulseTrigger)
    {
        // Without this flag the hit gives no reaction at all, not even the blink.
        if (!_actorBase.GetTemp<bool>(ActorTempValues.CanReactToDamage))
        {
            return;
        }

        var duration = Utilities.RandomBetween(_emotionDurationRange);
        // With no temperament to go by, the face turns angry and no line is spoken.
        if (_personalityModule == null)
        {
            _emotionsModule.AddEmotion(FaceBlendshapes.Angry, duration, 1f);
        }
        else
        {
            var reaction = _personalityModule.ActorCharacter switch
            {
                ActorCharacter.Coward => (FaceBlendshapes.Cry, _slapVoiceline),
                ActorCharacter.Neutral => (FaceBlendshapes.BrowsAngry, _slapVoiceline),
                ActorCharacter.Brave => (FaceBlendshapes.Angry, _slapVoicelineBrave),
                _ => ((FaceBlendshapes, VoicePrompt)?)null,
            };
            // A temperament outside the three cases yields null, which skips both emotion and line
            // but still reaches the blink below.
            if (reaction is var (emotion, line))
            {
                _emotionsModule.AddEmotion(emotion, duration, 1f);
                if (_actorMouthAnimator != null)
                {
                    _actorVoicelineManager.PlayOnActor(_actorMouthAnimator, line, true, false);
                }
            }
        }

        _emotionsModule.AddEmotion(FaceBlendshapes.ForceEyeClose, 0.1f, 10f);
    }
}
