using Veltrane.Voicelines;
using Zoo.Engine;
using Zoo.Engine.Injection;

/// <summary>
/// What the character's socket lines share: with equal chance a visible bystander says the "saw" line, or the
/// character itself says its own.
/// </summary>
public abstract class SocketVoicelineTrigger : Component
{
    /// <summary>Draws an integer in [0, n) in place of the game's random source (a test's repeatable draw).</summary>
    public Func<int, int>? Draw;

    [Inject]
    private ActorVoicelineManager _actorVoicelineManager = null!;

    [Inject]
    private ActorMouthAnimator _actorMouthAnimator = null!;

    protected void Say(VoicePrompt saw, VoicePrompt own)
    {
        if ((Draw?.Invoke(100) ?? Random.Range(0, 100)) < 50)
        {
            _actorVoicelineManager.PlayOnRandomActor(saw, true, null, 0f);
        }
        else
        {
            _actorVoicelineManager.PlayOnActor(_actorMouthAnimator, own, false, false);
        }
    }
}
