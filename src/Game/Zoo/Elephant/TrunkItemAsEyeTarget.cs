using Veltrane.Actors;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo;

/// <summary>The elephant looks at what it holds in its trunk: the held item's eye target is its attention's one extra candidate.</summary>
public class TrunkItemAsEyeTarget : Component
{
    /// <summary>The eye target of the item held in the trunk socket, or null.</summary>
    public EyeTarget? _socketableEyeTarget;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private AttentionModule _attentionModule = null!;

    private SocketBase? _subscribed;

    protected override void OnEnable()
    {
        _subscribed = _bodyReferences.LeftHandSocket;
        if (_subscribed != null)
        {
            _subscribed.Attached += OnAttached;
            _subscribed.Unattached += OnUnattached;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribed != null)
        {
            _subscribed.Attached -= OnAttached;
            _subscribed.Unattached -= OnUnattached;
            _subscribed = null;
        }
    }

    protected override void OnUpdate()
    {
        var targets = _attentionModule.GetAdditionalTargets(this);
        var target = _socketableEyeTarget != null && !_socketableEyeTarget.IsDestroyed ? _socketableEyeTarget : null;
        if (target == null)
        {
            if (targets.Count > 0)
            {
                targets.Clear();
            }

            return;
        }

        if (targets.Count != 1 || !ReferenceEquals(targets[0], target))
        {
            targets.Clear();
            targets.Add(target);
        }
    }

    private void OnAttached(Socketable socketable, bool force) => _socketableEyeTarget = socketable.GetComponent<EyeTarget>();

    private void OnUnattached(Socketable socketable) => _socketableEyeTarget = null;
}
