using GeneralTools;
using Veltrane.Actors;
using Zoo.Engine;

/// <summary>
/// Whether the character counts as visible: seen by the camera, in the nearest distance band, forced by a state, or
/// always. Other modules skip costly work while it is not, and hear every change through <see cref="OnCullingStateChanged"/>.
/// </summary>
public class ActorCullingModule : ActorModule, ICullableUpdate
{
    public CullingGroupElement? _cullingGroupElement;
    public bool alwaysVisible;
    private bool _forceVisible;
    private bool _subscribed;

    // A list, not a multicast delegate: the character's modules subscribe at every arrival.
    private readonly HandlerList<Action<ActorCullingEvent>> _onCullingStateChanged = new();

    public event Action<ActorCullingEvent>? OnCullingStateChanged
    {
        add => _onCullingStateChanged.Add(value);
        remove => _onCullingStateChanged.Remove(value);
    }

    public bool IsVisible { get; private set; }

    public CullingGroupElement? CullingGroupElement => _cullingGroupElement;

    public override void InitializeModule()
    {
    }

    /// <summary>Forces the character to count as visible (or stops forcing it); a character in the nearest band stays visible.</summary>
    public void SetForceVisible(bool isVisible)
    {
        if (alwaysVisible)
        {
            return;
        }

        var old = _forceVisible;
        _forceVisible = isVisible;
        var elementVisible = ElementVisible();
        if (old != isVisible && !elementVisible)
        {
            _onCullingStateChanged.Raise(isVisible
                ? new ActorCullingEvent(true, false, true, false)
                : new ActorCullingEvent(false, true, false, true));
        }

        IsVisible = isVisible || elementVisible;
    }

    protected override void OnCreate()
    {
        _cullingGroupElement ??= GetComponent<CullingGroupElement>();
        IsVisible = alwaysVisible || _forceVisible || ElementVisible();
        if (_cullingGroupElement != null)
        {
            _cullingGroupElement.OnCullingStateChanged += OnElementChanged;
            _subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed && _cullingGroupElement != null)
        {
            _cullingGroupElement.OnCullingStateChanged -= OnElementChanged;
        }
    }

    private void OnElementChanged(CullingStateChange e)
    {
        IsVisible = e.IsVisible || e.CurrentDistance == 0 || _forceVisible || alwaysVisible;
        var wasVisible = e.WasVisible;
        _onCullingStateChanged.Raise(new ActorCullingEvent(IsVisible, wasVisible, !wasVisible && IsVisible, wasVisible && !IsVisible));
    }

    // The element's own verdict, with the nearest-band rule: a character beside the camera counts even out of view.
    private bool ElementVisible() =>
        _cullingGroupElement != null && (_cullingGroupElement.IsVisible || _cullingGroupElement.LODDistance == 0);
}
