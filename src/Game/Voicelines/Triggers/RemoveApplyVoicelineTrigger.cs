using Veltrane.Voicelines;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

/// <summary>
/// Lines when the player puts an item on the character or takes one off (a hat, glasses): with equal chance a
/// visible bystander says "AttachedSaw" or "RemovedSaw", or the wearer says "Attached" or "Removed". Snaps and
/// releases forced by code (a despawn, a reset) say nothing.
/// </summary>
public class RemoveApplyVoicelineTrigger : SocketVoicelineTrigger
{
    // Made once: the character subscribes at every arrival.
    private Action<Socketable, bool>? _onAttachedHandler;
    private Action<Socketable>? _onUnattachedHandler;

    public List<SocketBase> _socketsToTriggerFrom = new();

    protected override void OnEnable()
    {
        foreach (var socket in _socketsToTriggerFrom)
        {
            socket.Attached += _onAttachedHandler ??= OnAttached;
            socket.Unattached += _onUnattachedHandler ??= OnUnattached;
        }
    }

    protected override void OnDisable()
    {
        foreach (var socket in _socketsToTriggerFrom)
        {
            socket.Attached -= _onAttachedHandler;
            socket.Unattached -= _onUnattachedHandler;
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
}
