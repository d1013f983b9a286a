using Veltrane.Voicelines;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

/// <summary>
/// A bystander comments when the player grabs this item: its own line in about 80 % of grabs, "Grabbed" in the
/// rest (always "Grabbed" when no line is authored).
/// </summary>
public class PickupVoicelineTrigger : Component
{
    public GripBase? _pickup;
    public bool _triggerVoiceline = true;
    /// <summary>The item's own line; none for the plain "Grabbed".</summary>
    public VoicePrompt? _voicelineName;
    public VoicePrompt _realVoicelineName = VoicePrompt.Grabbed;

    /// <summary>Draws an integer in [0, n) in place of the game's random source (a test's repeatable draw).</summary>
    public Func<int, int>? Draw;

    // Items are pooled in scenes without characters too (the grab and hat showcases): there nobody comments.
    [Inject]
    private ActorVoicelineManager? _actorVoicelineManager = null;

    /// <summary>Asks a bystander for the item's own line.</summary>
    public void TriggerVoiceline() => _actorVoicelineManager?.PlayOnRandomActor(_realVoicelineName, false, null, 0f);

    protected override void OnStart() =>
        _realVoicelineName = _voicelineName ?? VoicePrompt.Grabbed;

    protected override void OnEnable()
    {
        if (_pickup != null)
        {
            _pickup.OnGrab += OnGrab;
        }
    }

    protected override void OnDisable()
    {
        if (_pickup != null)
        {
            _pickup.OnGrab -= OnGrab;
        }
    }

    private void OnGrab()
    {
        if (!_triggerVoiceline || _actorVoicelineManager == null)
        {
            return;
        }

        var prompt = Roll(100) < 80 ? _realVoicelineName : VoicePrompt.Grabbed;
        _actorVoicelineManager.PlayOnRandomActor(prompt, false, null, 0f);
    }

    private int Roll(int count) => Draw?.Invoke(count) ?? Random.Range(0, count);
}
