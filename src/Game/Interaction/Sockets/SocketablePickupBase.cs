using Zoo.Engine;

namespace Veltrane.VR;

/// <summary>Base of components that pair a socketable item with its pickup and name a kind for it.</summary>
public abstract class SocketablePickupBase : Component
{
    public Socketable? _socketable;
    public Pickup? _pickup;

    public Socketable? Socketable => _socketable;

    public Pickup? Pickup => _pickup;

    public abstract int SocketablePickupType { get; }

    /// <summary>Authoring check: fills the empty references from the same object.</summary>
    public void OnValidate()
    {
        _socketable ??= GetComponent<Socketable>();
        _pickup ??= GetComponent<Pickup>();
    }
}
