using Zoo.Engine;

namespace Veltrane.VR;

/// <summary>The item side of a socket: remembers the slot it sits in.</summary>
public class Socketable : Component
{
    public Pickup? _pickup;

    /// <summary>The slot that holds (or last held) the item.</summary>
    public ISocket? LastSocket { get; set; }

    /// <summary>Whether the item sits in a slot now.</summary>
    public bool IsAttached { get; set; }

    public Pickup? Pickup => _pickup;

    protected override void OnCreate() => _pickup ??= GetComponent<Pickup>();

    /// <summary>Marks the item as sitting in <paramref name="socket"/>.</summary>
    public void OnAttached(ISocket socket)
    {
        LastSocket = socket;
        IsAttached = true;
    }

    /// <summary>Marks the item as free of its slot; the slot stays remembered as the last one.</summary>
    public void OnDetached()
    {
        IsAttached = false;
    }
}
