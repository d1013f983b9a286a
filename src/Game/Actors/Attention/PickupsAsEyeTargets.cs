using Veltrane.Actors;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

/// <summary>Offers the character the items the player holds, and turns it toward an item the moment it is grabbed.</summary>
public class PickupsAsEyeTargets : Component
{
    private readonly Dictionary<HandType, EyeTarget> _handTargets = new();
    private EyeTarget? _selfEyeTarget;

    [Inject]
    private AttentionModule _attentionModule = null!;

    // The player's grabber; a scene without a player offers no held items.
    [InjectOptional]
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
            _handsGrabber.OnEndGrab += OnGrab;
            _handsGrabber.OnEndUngrab += OnUngrab;
        }
    }

    protected override void OnDisable()
    {
        if (_handsGrabber != null)
        {
            _handsGrabber.OnEndGrab -= OnGrab;
            _handsGrabber.OnEndUngrab -= OnUngrab;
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
