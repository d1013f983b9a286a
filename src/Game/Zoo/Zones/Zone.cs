using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// A named axis-aligned box taken from the box collider on its object. The collider is switched off: a zone never
/// collides or triggers. The box ignores the object's rotation and its parents' scale and is fixed at creation.
/// </summary>
public sealed class Zone : Component
{
    private BoxCollider? _collider;
    private Transform _transform = null!;
    private Bounds _bounds;

    public ZoneName _zoneName;

    public ZoneName ZoneName => _zoneName;

    public Bounds Bounds => _bounds;

    public bool CheckZone(Vector3 point) => _bounds.Contains(point);

    protected override void OnCreate()
    {
        _transform = Transform;
        _collider = GetComponent<BoxCollider>();
        if (_collider == null)
        {
            Log.Warning($"[Zones] Zone {_zoneName} on \"{Name}\" has no box collider; it contains nothing");
            _bounds = new Bounds(_transform.Position, Vector3.Zero);
            return;
        }

        _collider.Enabled = false;
        var centre = _transform.Position + _collider.Center;
        var size = _collider.Size * _transform.LocalScale;
        _bounds = new Bounds(centre, Vector3.Abs(size));
    }
}
