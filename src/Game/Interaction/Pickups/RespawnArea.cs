using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>The box outside which loose pickups go back to their spawn points. One area may serve as the global one.</summary>
public class RespawnArea : Component
{
    /// <summary>The global area of <paramref name="host"/>'s game (the last one created wins), or null.</summary>
    public static RespawnArea? For(GameHost host) => host.GetService<GlobalArea>()?.Area is { IsDestroyed: false } area ? area : null;

    public BoxCollider? _box;
    public bool _initAsGlobalArea;

    private Transform _transform = null!;

    /// <summary>Whether <paramref name="point"/> lies in the box (the collider's centre offset by the area's world position, its size; no rotation or scale).</summary>
    public bool Contains(Vector3 point)
    {
        if (_box == null)
        {
            return true;
        }

        var center = _box.Center + _transform.Position;
        var half = _box.Size * 0.5f;
        var d = Vector3.Abs(point - center);
        return d.X <= half.X && d.Y <= half.Y && d.Z <= half.Z;
    }

    protected override void OnCreate()
    {
        _transform = Transform;
        _box ??= GetComponent<BoxCollider>();
        if (_initAsGlobalArea)
        {
            Host.GetOrAddService(_ => new GlobalArea()).Area = this;
        }

        if (_box != null)
        {
            // The box only describes the area.
            _box.Enabled = false;
        }
    }

    protected override void OnDestroy()
    {
        if (Host.GetService<GlobalArea>() is { } global && ReferenceEquals(global.Area, this))
        {
            global.Area = null;
        }
    }

    /// <summary>The host's global area.</summary>
    private sealed class GlobalArea
    {
        public RespawnArea? Area { get; set; }
    }
}
