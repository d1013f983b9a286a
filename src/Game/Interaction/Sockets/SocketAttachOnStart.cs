using Zoo.Engine;

namespace Veltrane.VR;

/// <summary>Attaches a given item to a given socket before the first frame.</summary>
public class SocketAttachOnStart : Component
{
    public SocketBase? _socket;
    public Socketable? _socketable;

    /// <summary>Authoring check: both from the same object when empty.</summary>
    public void OnValidate()
    {
        _socket ??= GetComponent<SocketBase>();
        _socketable ??= GetComponent<Socketable>();
    }

    protected override void OnStart()
    {
        if (_socket == null || _socketable == null)
        {
            Log.Warning($"[SocketAttachOnStart] {Name}: no socket or no item set; nothing is attached.");
            return;
        }

        _socket.ForceAttach(_socketable);
    }
}
