using System.Numerics;

namespace Zoo.Engine.Rendering;

/// <summary>
/// Visibility and distance bands of many bounding spheres, evaluated on the CPU once a frame (before drawing)
/// against the target camera's frustum (the main camera when unset). Band i holds the spheres whose surface
/// is nearer to the reference point than distances[i] and not nearer than distances[i - 1]; beyond the last
/// threshold the band is the number of thresholds. Every sphere starts invisible in band 0; changes are
/// reported through <see cref="StateChanged"/>.
/// </summary>
public sealed class CullingGroup : IDisposable
{
    private readonly RenderWorld _world;
    private readonly Plane[] _planes = new Plane[Frustum.PlaneCount];
    private BoundingSphere[] _spheres = [];
    private bool[] _visible = [];
    private int[] _bands = [];
    private float[] _distances = [];
    private int _count;
    private Vector3 _referencePoint;
    private Transform? _referenceTransform;

    public CullingGroup(GameHost host)
    {
        _world = RenderWorld.Of(host);
        _world.Add(this);
    }

    public Camera? TargetCamera { get; set; }

    public bool Enabled { get; set; } = true;

    public bool IsDisposed { get; private set; }

    public event Action<CullingGroupEvent>? StateChanged;

    public int Count => _count;

    /// <summary>Uses this array (kept by reference, so moving spheres only needs writing into it).</summary>
    public void SetBoundingSpheres(BoundingSphere[] spheres)
    {
        _spheres = spheres ?? [];
        Array.Resize(ref _visible, _spheres.Length);
        Array.Resize(ref _bands, _spheres.Length);
        _count = _spheres.Length;
    }

    public void SetBoundingSphereCount(int count) => _count = Math.Clamp(count, 0, _spheres.Length);

    public void SetBoundingDistances(float[] distances) => _distances = (float[])(distances ?? []).Clone();

    public void SetDistanceReferencePoint(Vector3 point)
    {
        _referencePoint = point;
        _referenceTransform = null;
    }

    public void SetDistanceReferencePoint(Transform transform) => _referenceTransform = transform;

    public bool IsVisible(int index) => (uint)index < (uint)_count && _visible[index];

    public int GetDistance(int index) => (uint)index < (uint)_count ? _bands[index] : 0;

    /// <summary>
    /// Sets what the group last saw of sphere <paramref name="index"/> (any slot of the array, evaluated or not),
    /// so later changes are reported relative to it: for a slot whose sphere now belongs to someone else, as when
    /// the owner of the last sphere moves into a freed slot.
    /// </summary>
    public void SetState(int index, bool visible, int distanceBand)
    {
        if ((uint)index >= (uint)_spheres.Length)
        {
            return;
        }

        _visible[index] = visible;
        _bands[index] = Math.Max(0, distanceBand);
    }

    /// <summary>Writes the indices of spheres with the given visibility into result from firstIndex on; returns how many.</summary>
    public int QueryIndices(bool visible, int[] result, int firstIndex)
    {
        var n = 0;
        for (var i = firstIndex; i < _count && n < result.Length; i++)
        {
            if (_visible[i] == visible)
            {
                result[n++] = i;
            }
        }

        return n;
    }

    internal void Evaluate(Camera? mainCamera)
    {
        if (!Enabled || IsDisposed)
        {
            return;
        }

        var camera = TargetCamera ?? mainCamera;
        if (camera != null)
        {
            camera.CalculateFrustumPlanes(_planes);
        }

        var reference = _referenceTransform is { SceneObject.IsDestroyed: false } t ? t.Position : _referencePoint;
        for (var i = 0; i < _count; i++)
        {
            var s = _spheres[i];
            var visible = camera != null && Frustum.TestSphere(_planes, s.Position, s.Radius);
            var distance = MathF.Max(0, Vector3.Distance(reference, s.Position) - s.Radius);
            var band = _distances.Length;
            for (var d = 0; d < _distances.Length; d++)
            {
                if (distance < _distances[d])
                {
                    band = d;
                    break;
                }
            }

            if (visible != _visible[i] || band != _bands[i])
            {
                var e = new CullingGroupEvent(i, visible, _visible[i], band, _bands[i]);
                _visible[i] = visible;
                _bands[i] = band;
                StateChanged?.Invoke(e);
            }
        }
    }

    public void Dispose()
    {
        if (!IsDisposed)
        {
            IsDisposed = true;
            _world.Remove(this);
        }
    }
}
