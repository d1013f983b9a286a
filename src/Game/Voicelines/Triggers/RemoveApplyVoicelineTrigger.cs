using Veltrane.Voicelines;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

/// <summary>
/// Lines when the player puts an item on the character or takes one off (a hat, glasses): with equal chance a
/// visible bystander says "AttachedSaw" or "RemovedSaw", or the wearer says "Attached" or "Removed". Snaps and
/// releases forced by code (a despawn, a reset) say nothing.
/// </summary>
public class RemoveApplyVoicelineTrigger : Component
{
    public List<SocketBase> _socketsToTriggerFrom = new();

    /// <summary>Draws an integer in [0, n) in place of the game's random source (a test's repeatable draw).</summary>
    public Func<int, int>? Draw;

    [Inject]
    private ActorVoicelineManager _actorVoicelineManager = null!;

    [Inject]
    private ActorMouthAnimator _actorMouthAnimator = null!;

    protected override void OnEnable()
    {
        foreach (var socket in _socketsToTriggerFrom)
        {
            socket.Attached += OnAttached;
            socket.Unattached += OnUnattached;
        }
    }

    protected override void OnDisable()
    {
        foreach (var socket in _socketsToTriggerFrom)
        {
            socket.Attached -= OnAttached;
            socket.Unattached -= OnUnattached;
        }
    }

    private void OnAttached(Socketable? item, bool force)
    {
        if (item != null && !force)
        {
            Say(VoicePrompt.AttachedSaw, VoicePrompt.Attached);
        }
    }

    private void OnUnattached(Socketable? item)
    {
        if (item != null && !item.IsForceUnattached)
        {
            Say(VoicePrompt.RemovedSaw, VoicePrompt.Removed);
        }
    }

    private void Say(VoicePrompt saw, VoicePrompt own)
    {
        if (Roll(100) < 50)
        {
            _actorVoicelineManager.PlayOnRandomActor(saw, true, null, 0f);
        }
        else
        {
            _actorVoicelineManager.PlayOnActor(_actorMouthAnimator, own, false, false);
        }
    }

    private int Roll(int count) => Draw?.Invoke(count) ?? Random.Range(0, count);
}
