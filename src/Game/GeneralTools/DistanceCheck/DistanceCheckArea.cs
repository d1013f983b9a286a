using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace GeneralTools;

/// <summary>
/// A volume that reports the distance-check agents inside it: a sphere of radius local scale x / 2 or a box of size
/// local scale, centred on the object's world position and turned by its world rotation. Registered while enabled.
/// </summary>
public class DistanceCheckArea : Component, IStaticListElement
{
    public bool _isDrawGizmos;

    public Color _color = new(1f, 0.92156863f, 0.015686275f, 1f);

    public AreaFormType AreaFormType;

    public AreaFunction AreaFunction;

    public AreaZoneType AreaZoneType = new(0);

    private DistanceCheckSystem? _distanceCheckSystem;
    private bool _reportedMissingSystem;

    public int ElementIndex { get; set; }

    public bool AddedToList { get; set; }

    /// <summary>The system this area registers with (normally injected).</summary>
    public DistanceCheckSystem? System => _distanceCheckSystem;

    [Inject]
    public void Construct(DistanceCheckSystem distanceCheckSystem) => _distanceCheckSystem ??= distanceCheckSystem;

    /// <summary>Draws the area's volume in its colour when <see cref="_isDrawGizmos"/> is set and a debug drawer exists.</summary>
    public void DrawGizmos()
    {
        if (!_isDrawGizmos)
        {
            return;
        }

        var draw = Host.GetService<IDebugDraw>();
        var scale = Transform.LocalScale;
        switch (AreaFormType)
        {
            case AreaFormType.Sphere:
                draw?.WireSphere(Transform.Position, scale.X / 2f, _color);
                break;
            case AreaFormType.Box:
                draw?.WireBox(Transform.Position, scale, Transform.Rotation, _color);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(AreaFormType), AreaFormType, "Unknown area form.");
        }
    }

    protected override void OnEnable()
    {
        var system = ResolveSystem();
        system?.RegisterArea(this);
    }

    protected override void OnDisable() => _distanceCheckSystem?.UnregisterArea(this);

    private DistanceCheckSystem? ResolveSystem()
    {
        if (_distanceCheckSystem is null && !_reportedMissingSystem)
        {
            _reportedMissingSystem = true;
            Log.Warning($"[DistanceCheckSystem] Area {Name} found no distance check system; it reports nothing.");
        }

        return _distanceCheckSystem;
    }

    internal Vector3 Size => Transform.LocalScale;
}
