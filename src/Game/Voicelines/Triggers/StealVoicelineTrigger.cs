using Veltrane.Voicelines;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

/// <summary>
/// Lines when the player pulls an item out of the character's hands or off its belt: with equal chance a visible
/// bystander says "StolenSaw" or the character says "Stolen". Releases forced by code say nothing. The characters
/// hold their items in plain sockets, so the list takes any socket kind.
/// </summary>
public class StealVoicelineTrigger : Component
{
    public List<SocketBase> _socketsToStealFrom = new();

    /// <summary>Draws an integer in [0, n) in place of the game's random source (a test's repeatable draw).</summary>
    public Func<int, int>? Draw;

    [Inject]
    private ActorVoicelineManager _actorVoicelineManager = null!;

    [Inject]
    private ActorMouthAnimator _actorMouthAnimator = null!;

    protected override void OnEnable()
    {
        foreach (var socket in _socketsToStealFrom)
        {
            socket.Unattached += OnUnattached;
        }
    }

    protected override void OnDisable()
    {
        foreach (var socket in _socketsToStealFrom)
        {
            socket.Unattached -= OnUnattached;
        }
    }

    private void OnUnattached(Socketable? item)
    {
        if (item == null || item.IsForceUnattached)
        {
            return;
        }

        if (Roll(100) < 50)
        {
            _actorVoicelineManager.PlayOnRandomActor(VoicePrompt.StolenSaw, true, null, 0f);
        }
        else
        {
            _actorVoicelineManager.PlayOnActor(_actorMouthAnimator, VoicePrompt.Stolen, false, false);
        }
    }

    private int Roll(int count) => Draw?.Invoke(count) ?? Random.Range(0, count);
}
