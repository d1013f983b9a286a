using Input.Scripts.API;
using Veltrane.Voicelines;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

/// <summary>A bystander comments when the player uses this item with the hit button while holding it.</summary>
public class UseVoicelineTrigger : Component
{
    public Pickup? _usePickup;
    public bool _triggerVoiceline = true;
    /// <summary>The line a bystander says at a use; none says nothing.</summary>
    public VoicePrompt? _voicelineName;

    [Inject]
    private IPlayerInputFacade _vrInputBase = null!;

    // Items are pooled in scenes without characters too (the grab and hat showcases): there nobody comments.
    [Inject]
    private ActorVoicelineManager? _actorVoicelineManager = null;

    private bool _subscribed;

    protected override void OnEnable()
    {
        _usePickup = GetComponent<Pickup>();
        if (_usePickup == null)
        {
            return;
        }

        _vrInputBase.HitPressed += OnHitPressed;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (_subscribed)
        {
            _vrInputBase.HitPressed -= OnHitPressed;
            _subscribed = false;
        }
    }

    private void OnHitPressed()
    {
        var grip = _usePickup?.MainGrip;
        if (grip == null || !grip.IsGrabbed || !_triggerVoiceline || _voicelineName is not { } prompt)
        {
            return;
        }

        _actorVoicelineManager?.PlayOnRandomActor(prompt, false, null, 0f);
    }
}
