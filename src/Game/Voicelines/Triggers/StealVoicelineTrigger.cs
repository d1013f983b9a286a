using Veltrane.Voicelines;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

/// <summary>
/// Lines when the player pulls an item out of the character's hands or off its belt: with equal chance a visible
/// bystander says "StolenSaw" or the character says "Stolen". Releases forced by code say nothing. The characters
/// hold their items in plain sockets, so the list takes any socket kind.
/// </summary>
public class StealVoicelineTrigger : SocketVoicelineTrigger
{
    // Made once: the character subscribes at every arrival.
    private Action<Socketable>? _onUnattachedHandler;

    public List<SocketBase> _socketsToStealFrom = new();

    protected override void OnEnable()
    {
        foreach (var socket in _socketsToStealFrom)
        {
            socket.Unattached += _onUnattachedHandler ??= OnUnattached;
        }
    }

    protected override void OnDisable()
    {
        foreach (var socket in _socketsToStealFrom)
        {
            socket.Unattached -= _onUnattachedHandler;
        }
    }

    private void OnUnattached(Socketable? item)
    {
        if (item != null && !item.IsForceUnattached)
        {
            Say(VoicePrompt.StolenSaw, VoicePrompt.Stolen);
        }
    }
}
