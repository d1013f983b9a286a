using System.Numerics;
using _Sources.Scripts.Interaction;
using Veltrane.Actors;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>Raises the arrest when handcuffs of the trigger kinds snap onto either of the officer's wrists.</summary>
public sealed class CallSWATWhenArrested : Component
{
    public GeneralTools.BitFlags _triggerPickupTypes;

    private SocketBase? _left;
    private SocketBase? _right;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private EventCollector _eventCollector = null!;

    [Inject]
    private ActorBase _actor = null!;

    protected override void OnEnable()
    {
        _left = _bodyReferences.LeftHandcuffsSocket;
        _right = _bodyReferences.RightHandcuffsSocket;
        if (_left != null)
        {
            _left.Attached += OnAttached;
        }

        if (_right != null)
        {
            _right.Attached += OnAttached;
        }
    }

    protected override void OnDisable()
    {
        if (_left != null)
        {
            _left.Attached -= OnAttached;
        }

        if (_right != null)
        {
            _right.Attached -= OnAttached;
        }
    }

    public void OnAttached(Socketable socketable, bool force)
    {
        // A cuff of a pair is its own pickup: taken by the hand it may sit outside its pooled item, and its kind is the pair's.
        var kind = socketable.SceneObject.GetComponentInParent<PickupPoolingItem>()?.ItemType ?? socketable.Pickup?.pickupType;
        if (kind != null && _triggerPickupTypes.HasFlagByIndex(kind.Value))
        {
            _eventCollector.Raise(_actor, ActorEventType.PoliceArrested);
        }
    }
}
