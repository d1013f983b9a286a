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
    public string _voicelineName = string.Empty;

    [Inject]
    private IPlayerInputFacade _vrInputBase = null!;

    [Inject]
    private ActorVoicelineManager _actorVoicelineManager = null!;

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
        if (grip == null || !grip.IsGrabbed || !_triggerVoiceline || string.IsNullOrWhiteSpace(_voicelineName))
        {
            return;
        }

        _actorVoicelineManager.PlayOnRandomActor(_voicelineName, false, null, 0f);
    }
}
