using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo;

/// <summary>
/// One coconut hanging on the palm: its spring joint (none once it is torn off), its body's root, its breakable part
/// (off while it hangs) and its pooled item, whose grab tears it off.
/// </summary>
public sealed class CocosConnected
{
    private PickupPoolingItem? _pickupPoolingItem;
    private readonly Action _grabbed;

    public CocosConnected() => _grabbed = Grabbed;

    public SpringJoint? Joint { get; set; }

    public Transform Transform { get; set; } = null!;

    public Component? BreakComponent { get; set; }

    public PickupPoolingItem? PickupPoolingItem
    {
        get => _pickupPoolingItem;
        set
        {
            _pickupPoolingItem?._pickup?.OnGrabEvent.Remove(_grabbed);
            _pickupPoolingItem = value;
            _pickupPoolingItem?._pickup?.OnGrabEvent.Add(_grabbed);
        }
    }

    /// <summary>
    /// The coconut was grabbed: its joint goes. The joint is destroyed, not only let go of the coconut: a spring left
    /// on the palm with no body at its other end would pin the palm to the point in the world where it let go.
    /// </summary>
    public void Grabbed()
    {
        if (Joint == null)
        {
            return;
        }

        Joint.ConnectedBody = null;
        Joint.Destroy();
        Joint = null;
        _pickupPoolingItem?._pickup?.OnGrabEvent.Remove(_grabbed);
    }
}
