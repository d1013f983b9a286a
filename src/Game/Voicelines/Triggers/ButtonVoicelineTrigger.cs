using Veltrane.Voicelines;
using Zoo.Engine;
using Zoo.Engine.Injection;

/// <summary>A bystander comments when the player presses a button or pulls a lever (the nearest idle character, in front when possible).</summary>
public class ButtonVoicelineTrigger : Component
{
    public ArticulateActivator? buttonTrigger;
    public VoicePrompt voicelineName = VoicePrompt.ButtonPressed;

    [Inject]
    private ActorVoicelineManager _actorVoicelineManager = null!;

    // Subscribed once at start and kept for the scene's life, as the mechanism is.
    protected override void OnStart()
    {
        if (buttonTrigger == null)
        {
            Log.Error($"[ButtonVoicelineTrigger] {SceneObject.Name}: no button is authored; nothing is said.");
            return;
        }

        buttonTrigger.OnPress += OnPress;
    }

    private void OnPress() => _actorVoicelineManager.PlayOnRandomActor(voicelineName, false, null, 0f);
}
