using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>Base of the components that react to items entering and leaving the sockets of a character's body.</summary>
public abstract class BodySocketsListener : Component
{
    [Inject]
    protected BodyReferencesModule _bodyReferences = null!;

    protected virtual IEnumerable<SocketBase> Watched => _bodyReferences.Sockets;

    protected abstract void OnAttached(SocketBase socket, Socketable socketable);

    protected abstract void OnUnattached(SocketBase socket, Socketable socketable);

    protected override void OnEnable()
    {
        foreach (var socket in Watched)
        {
            var s = socket;
            Action<Socketable, bool> attached = (item, _) => OnAttached(s, item);
            Action<Socketable> unattached = item => OnUnattached(s, item);
            s.Attached += attached;
            s.Unattached += unattached;
            _handlers.Add((s, attached, unattached));
        }
    }

    protected override void OnDisable()
    {
        foreach (var (s, attached, unattached) in _handlers)
        {
            s.Attached -= attached;
            s.Unattached -= unattached;
        }

        _handlers.Clear();
    }

    private readonly List<(SocketBase, Action<Socketable, bool>, Action<Socketable>)> _handlers = new();
}
