using Veltrane.VR;
using Zoo.Engine;

/// <summary>Shows an outline where a taken shelf item belongs while the player holds it.</summary>
public class ItemSocketPreview : Component
{
    public ItemSocketBase? _socket;
    public SceneObject? _outline;

    private bool _subscribed;

    public bool IsOutlineShown => _outline?.ActiveSelf ?? false;

    /// <summary>Authoring check: the slot on the same object or above it.</summary>
    public void OnValidate() => _socket ??= GetComponentInParent<ItemSocketBase>(includeInactive: true);

    /// <summary>Shows or hides the outline.</summary>
    public void SetVisibility(bool value, Socketable? socketable) => _outline?.SetActive(value);

    protected override void OnCreate() => OnValidate();

    protected override void OnEnable()
    {
        _outline?.SetActive(false);
        if (_socket == null)
        {
            return;
        }

        _socket.Attached += OnAttached;
        _socket.Unattached += OnUnattached;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (_subscribed && _socket != null)
        {
            _socket.Attached -= OnAttached;
            _socket.Unattached -= OnUnattached;
        }

        _subscribed = false;
    }

    private void OnAttached(Socketable socketable, bool force) => _outline?.SetActive(false);

    private void OnUnattached(Socketable socketable)
    {
        if (socketable.Pickup is { } pickup && pickup.CheckIsGrabbed())
        {
            _outline?.SetActive(true);
        }
    }
}
