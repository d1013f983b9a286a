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
        // The watched sockets and their handlers are made at the first enable; every later arrival subscribes the same ones.
        if (!_made)
        {
            _made = true;
            foreach (var socket in Watched)
            {
                var s = socket;
                _handlers.Add((s, (item, _) => OnAttached(s, item), item => OnUnattached(s, item)));
            }
        }

        foreach (var (s, attached, unattached) in _handlers)
        {
            s.Attached += attached;
            s.Unattached += unattached;
        }
    }

    protected override void OnDisable()
    {
        foreach (var (s, attached, unattached) in _handlers)
        {
            s.Attached -= attached;
            s.Unattached -= unattached;
        }
    }

    private bool _made;

    private readonly List<(SocketBase, Action<Socketable, bool>, Action<Socketable>)> _handlers = new();
}
