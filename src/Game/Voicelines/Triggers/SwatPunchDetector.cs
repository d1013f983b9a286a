using System.Numerics;
using Veltrane.Actors;
using Veltrane.Voicelines;
using Zoo.Engine;
using Zoo.Engine.Injection;

/// <summary>A SWAT officer hit on the body says "SwatHit" (forced; the manager keeps it from repeating within 2 s).</summary>
public class SwatPunchDetector : Component
{
    // Made once: the character subscribes at every arrival.
    private HitDelegate? _onHitHandler;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private ActorVoicelineManager _actorVoicelineManager = null!;

    [Inject]
    private ActorMouthAnimator _actorMouthAnimator = null!;

    private RagdollHitReciever? _subscribed;

    protected override void OnEnable()
    {
        _subscribed = _bodyReferences.BodyHitReciever;
        if (_subscribed != null)
        {
            _subscribed.OnHit += _onHitHandler ??= OnHit;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribed != null)
        {
            _subscribed.OnHit -= _onHitHandler;
            _subscribed = null;
        }
    }

    private void OnHit(SceneObject? source, Vector3 point, Vector3 impulse, float impulseTrigger) =>
        _actorVoicelineManager.PlayOnActor(_actorMouthAnimator, VoicePrompt.SwatHit, true, false);
}
