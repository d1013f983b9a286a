using Zoo.Engine;
using Zoo.Engine.Injection;

namespace GeneralTools;

/// <summary>
/// One visibility-tracked sphere (the object's position and <see cref="radius"/>). It stores the last reported state,
/// raises <see cref="OnCullingStateChanged"/> for each change (before storing it) and serves as the visibility
/// source of dispatcher handles.
/// </summary>
public sealed class CullingGroupElement : Component, IStaticListElement, ICullableUpdate
{
    public float radius = 1f;

    /// <summary>Draw the sphere while debugging.</summary>
    public bool _debug;

    private bool _isVisible;
    private bool _hasBecomeVisible;
    private bool _hasBecomeInvisible;
    private int _lodDistance;
    private CullingGroupSystem? _cullingGroupSystem;

    /// <summary>Raised for each change of this element, while the element still shows the previous state.</summary>
    public event Action<CullingStateChange>? OnCullingStateChanged;

    public bool AddedToList { get; set; }

    public int ElementIndex { get; set; }

    public bool IsVisible => _isVisible;

    public bool HasBecomeVisible => _hasBecomeVisible;

    public bool HasBecomeInvisible => _hasBecomeInvisible;

    /// <summary>The distance band: 0 nearer than the first bound, one more per bound passed.</summary>
    public int LODDistance => _lodDistance;

    [Inject]
    public void Construct(CullingGroupSystem cullingGroupSystem) => _cullingGroupSystem ??= cullingGroupSystem;

    /// <summary>Called by the service with a change of this element's sphere.</summary>
    public void OnStateChange(CullingStateChange change)
    {
        try
        {
            OnCullingStateChanged?.Invoke(change);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[CullingGroupSystem] A culling listener of {Name} failed");
        }

        _isVisible = change.IsVisible;
        _hasBecomeVisible = change.HasBecomeVisible;
        _hasBecomeInvisible = change.HasBecomeInvisible;
        _lodDistance = change.CurrentDistance;
    }

    /// <summary>Draws the sphere in green while <see cref="_debug"/> is set and a debug drawer exists.</summary>
    public void DrawGizmos()
    {
        if (_debug)
        {
            Host.GetService<IDebugDraw>()?.WireSphere(Transform.Position, radius, Color.Green);
        }
    }

    protected override void OnEnable()
    {
        _cullingGroupSystem?.Register(this);
    }

    protected override void OnDisable() => _cullingGroupSystem?.Unregister(this);
}
