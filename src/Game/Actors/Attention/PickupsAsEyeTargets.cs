using Veltrane.Actors;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

/// <summary>Offers the character the items the player holds, and turns it toward an item the moment it is grabbed.</summary>
public class PickupsAsEyeTargets : Component
{
    // Made once: the character subscribes at every arrival.
    private Action<GripBase, HandType>? _onGrabHandler;
    private Action<GripBase, HandType>? _onUngrabHandler;

    private readonly Dictionary<HandType, EyeTarget> _handTargets = new();
    private EyeTarget? _selfEyeTarget;

    [Inject]
    private AttentionModule _attentionModule = null!;

    // The player's grabber; a scene without a player offers no held items.
    [Inject]
    private IHandsGrabber? _handsGrabber = null;

    [Inject]
    private ActorBase _actorBase = null!;

    public void OnGrab(GripBase grip, HandType hand)
    {
        var target = grip.Pickup?.GetComponent<EyeTarget>();
        if (target == null || target == _selfEyeTarget)
        {
            return;
        }

        _handTargets.TryAdd(hand, target);
        Refill();
        _attentionModule.SetTarget(target);
    }

    public void OnUngrab(GripBase grip, HandType hand)
    {
        _handTargets.Remove(hand);
        Refill();
    }

    protected override void OnStart() => _selfEyeTarget = _actorBase.SceneObject.GetComponentInChildren<EyeTarget>(includeInactive: true);

    protected override void OnEnable()
    {
        if (_handsGrabber != null)
        {
            _handsGrabber.OnEndGrab += _onGrabHandler ??= OnGrab;
            _handsGrabber.OnEndUngrab += _onUngrabHandler ??= OnUngrab;
        }
    }

    protected override void OnDisable()
    {
        if (_handsGrabber != null)
        {
            _handsGrabber.OnEndGrab -= _onGrabHandler;
            _handsGrabber.OnEndUngrab -= _onUngrabHandler;
        }

        _handTargets.Clear();
    }

    private void Refill()
    {
        var list = _attentionModule.GetAdditionalTargets(this);
        list.Clear();
        list.AddRange(_handTargets.Values);
    }
}
