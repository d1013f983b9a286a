using System.Numerics;
using VLQ;
using Zoo.Engine;
using Plane = Zoo.Engine.Plane;

namespace GeneralTools;

/// <summary>
/// Tells elements whether the main camera can see their bounding sphere and in which distance band from the camera
/// it lies. After all frame updates (last of the frame) it copies the elements' positions into the spheres; the
/// culling pass before drawing tests them against the camera's frustum and reports each change to its element.
/// </summary>
[ExecutionOrder(9999)]
public sealed class CullingGroupSystem : Component, IDisposable
{
    /// <summary>Order of the culling pass among the render hooks: before drawing.</summary>
    public const int CullingHookOrder = -1000;

    /// <summary>How many spheres can be registered at once.</summary>
    public int _maxCount = 500;

    /// <summary>Distance bounds from the camera, ascending.</summary>
    public float[] _distanceBounds = Array.Empty<float>();

    private readonly Plane[] _planes = new Plane[6];
    private bool _isInitialized;
    private StaticList<CullingGroupElement> _cullingGroupElements = new(1);
    private Transform[] _transforms = Array.Empty<Transform>();
    private Vector4[] _boundingSpheresManaged = Array.Empty<Vector4>();
    private bool[] _visible = Array.Empty<bool>();
    private int[] _bands = Array.Empty<int>();
    private float[] _bounds = Array.Empty<float>();
    private int _count;
    private IDisposable? _cullingHook;
    private bool _reportedFull;
    private bool _enabled;

    public bool IsInitialized => _isInitialized;

    /// <summary>Number of registered spheres (the number the culling pass evaluates).</summary>
    public int Count => _count;

    internal Vector4 GetSphere(int slot) => _boundingSpheresManaged[slot];

    /// <summary>Builds the registry and the sphere store and subscribes the culling pass. Called once, by the installer.</summary>
    public void Initialize()
    {
        if (_isInitialized)
        {
            return;
        }

        if (_maxCount <= 0)
        {
            Log.Error("[CullingGroupSystem] Managed array cannot be null or empty.");
            return;
        }

        _cullingGroupElements = new StaticList<CullingGroupElement>(_maxCount);
        _transforms = new Transform[_maxCount];
        _boundingSpheresManaged = new Vector4[_maxCount];
        _visible = new bool[_maxCount];
        _bands = new int[_maxCount];
        UpdateDistanceBounds();
        _count = 0;
        _cullingHook = Host.AddHook(FramePhase.Render, CullingHookOrder, CullingPass, "CullingGroupSystem culling");
        _isInitialized = true;
    }

    /// <summary>Reads <see cref="_distanceBounds"/> again.</summary>
    public void UpdateDistanceBounds() => _bounds = (float[])(_distanceBounds ?? Array.Empty<float>()).Clone();

    public void Register(CullingGroupElement cullingGroupElement)
    {
        if (!_isInitialized || cullingGroupElement.AddedToList)
        {
            return;
        }

        if (_count >= _maxCount)
        {
            if (!_reportedFull)
            {
                _reportedFull = true;
                Log.Warning($"[CullingGroupSystem] All {_maxCount} spheres are in use; {cullingGroupElement.Name} is not culled.");
            }

            return;
        }

        _cullingGroupElements.Add(cullingGroupElement);
        var sphere = _boundingSpheresManaged[_count];
        _boundingSpheresManaged[_count] = sphere with { W = cullingGroupElement.radius };
        _transforms[_count] = cullingGroupElement.Transform;
        _visible[_count] = cullingGroupElement.IsVisible;
        _bands[_count] = cullingGroupElement.LODDistance;
        _count++;
    }

    public void Unregister(CullingGroupElement cullingGroupElement)
    {
        if (!_isInitialized)
        {
            return;
        }

        var slot = _cullingGroupElements.RemoveSwapBack(cullingGroupElement);
        if (slot < 0)
        {
            return;
        }

        var last = _count - 1;
        _boundingSpheresManaged[slot] = _boundingSpheresManaged[last];
        _transforms[slot] = _transforms[last];
        _visible[slot] = _visible[last];
        _bands[slot] = _bands[last];
        _transforms[last] = null!;
        _count--;
    }

    public void Dispose()
    {
        _isInitialized = false;
        _cullingHook?.Dispose();
        _cullingHook = null;
        Array.Clear(_transforms);
        _count = 0;
    }

    protected override void OnLateUpdate() => UpdatePositions();

    protected override void OnEnable() => _enabled = true;

    protected override void OnDisable() => _enabled = false;

    protected override void OnDestroy() => Dispose();

    /// <summary>Copies each element's world position into its sphere, keeping the radius.</summary>
    internal void UpdatePositions()
    {
        if (!_isInitialized)
        {
            return;
        }

        for (var i = 0; i < _count; i++)
        {
            var p = _transforms[i].Position;
            _boundingSpheresManaged[i] = new Vector4(p, _boundingSpheresManaged[i].W);
        }
    }

    /// <summary>Tests every sphere against the main camera and reports the changes.</summary>
    internal void CullingPass()
    {
        if (!_isInitialized || !_enabled)
        {
            return;
        }

        var camera = Host.GetService<ICameraView>() ?? Utilities.MainCamera;
        if (camera is null)
        {
            return;
        }

        camera.GetFrustumPlanes(_planes);
        var reference = camera.Position;
        for (var i = 0; i < _count; i++)
        {
            var sphere = _boundingSpheresManaged[i];
            var centre = new Vector3(sphere.X, sphere.Y, sphere.Z);
            var visible = InFrustum(centre, sphere.W);
            var distance = MathF.Max(0f, Vector3.Distance(reference, centre) - sphere.W);
            var band = _bounds.Length;
            for (var d = 0; d < _bounds.Length; d++)
            {
                if (distance < _bounds[d])
                {
                    band = d;
                    break;
                }
            }

            if (visible == _visible[i] && band == _bands[i])
            {
                continue;
            }

            var change = new CullingStateChange(i, visible, _visible[i], band, _bands[i]);
            _visible[i] = visible;
            _bands[i] = band;
            _cullingGroupElements[i].OnStateChange(change);
        }
    }

    private bool InFrustum(Vector3 centre, float radius)
    {
        foreach (var plane in _planes)
        {
            if (plane.GetDistanceToPoint(centre) < -radius)
            {
                return false;
            }
        }

        return true;
    }
}
