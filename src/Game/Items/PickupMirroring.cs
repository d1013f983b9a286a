using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo;

/// <summary>
/// Turns an item's model into the form of the hand that took it: grabbed by the right hand, the model root takes the
/// right pose's local scale, by the left the left pose's (a mirrored scale).
/// </summary>
public sealed class PickupMirroring : Component
{
    public Pickup? _pickup;
    public Transform? _root;
    public Transform? _left;
    public Transform? _right;

    [Inject]
    private IHandsGrabber _handsGrabber = null!;
    private bool _subscribed;

    protected override void OnCreate()
    {
        _pickup ??= GetComponent<Pickup>();
        if (_root == null || _left == null || _right == null)
        {
            Log.Warning($"[PickupMirroring] '{Name}' lacks its model root or a hand pose: it keeps its shape in either hand.");
        }
    }

    protected override void OnStart()
    {
        _handsGrabber.OnEndGrab += OnEndGrab;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            _handsGrabber.OnEndGrab -= OnEndGrab;
            _subscribed = false;
        }
    }

    private void OnEndGrab(GripBase grip, HandType hand)
    {
        if (_pickup == null || _root == null || grip == null || !ReferenceEquals(grip.Pickup, _pickup))
        {
            return;
        }

        var pose = hand switch
        {
            HandType.Right => _right,
            HandType.Left => _left,
            _ => null,
        };
        if (pose != null)
        {
            _root.LocalScale = pose.LocalScale;
        }
    }
}
