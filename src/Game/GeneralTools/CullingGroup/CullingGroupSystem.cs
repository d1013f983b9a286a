using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace GeneralTools;

/// <summary>
/// Tells elements whether the main camera can see their bounding sphere and in which distance band from the camera
/// it lies. The spheres live in one culling group of the renderer, which evaluates them before drawing; after all
/// frame updates (last of the frame) this service copies the elements' positions into the spheres, and it hands
/// every change the group reports to its element.
/// </summary>
[ExecutionOrder(9999)]
public sealed class CullingGroupSystem : Component, IDisposable
{
    /// <summary>How many spheres can be registered at once.</summary>
    public int _maxCount = 500;

    /// <summary>Distance bounds from the camera, ascending.</summary>
    public float[] _distanceBounds = Array.Empty<float>();

    private bool _isInitialized;
    private StaticList<CullingGroupElement> _cullingGroupElements = new(1);
    private Transform[] _transforms = Array.Empty<Transform>();
    private BoundingSphere[] _boundingSpheresManaged = Array.Empty<BoundingSphere>();
    private CullingGroup? _cullingGroup;
    private RenderWorld? _renderWorld;
    private Camera? _camera;
    private Action<CullingGroupEvent>? _stateChangedHandler;
    private int _count;
    private bool _reportedFull;
    private bool _enabled;

    public bool IsInitialized => _isInitialized;

    /// <summary>Number of registered spheres (the number the culling group evaluates).</summary>
    public int Count => _count;

    /// <summary>The renderer's culling group holding the spheres (none before initialisation and after disposal).</summary>
    public CullingGroup? Group => _isInitialized ? _cullingGroup : null;

    internal BoundingSphere GetSphere(int slot) => _boundingSpheresManaged[slot];

    /// <summary>Creates the culling group and the sphere store. Called once, by the installer.</summary>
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

        _renderWorld = RenderWorld.Of(Host);
        _cullingGroup = new CullingGroup(Host);
        _camera = null;
        BindCamera(_renderWorld.MainCamera);
        UpdateDistanceBounds();

        _cullingGroupElements = new StaticList<CullingGroupElement>(_maxCount);
        _transforms = new Transform[_maxCount];
        _boundingSpheresManaged = new BoundingSphere[_maxCount];
        _cullingGroup.SetBoundingSpheres(_boundingSpheresManaged);
        _stateChangedHandler ??= OnStateChanged;
        _cullingGroup.StateChanged += _stateChangedHandler;
        _count = 0;
        _cullingGroup.SetBoundingSphereCount(0);
        _cullingGroup.Enabled = _enabled;
        _isInitialized = true;
    }

    /// <summary>Hands <see cref="_distanceBounds"/> to the culling group again.</summary>
    public void UpdateDistanceBounds() => _cullingGroup?.SetBoundingDistances(_distanceBounds ?? Array.Empty<float>());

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
        _boundingSpheresManaged[_count].Radius = cullingGroupElement.radius;
        _transforms[_count] = cullingGroupElement.Transform;

        // Changes are reported relative to what the element last heard, not to what the slot's previous owner saw.
        _cullingGroup!.SetState(_count, cullingGroupElement.IsVisible, cullingGroupElement.LODDistance);
        _count++;
        _cullingGroup.SetBoundingSphereCount(_count);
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
        _transforms[last] = null!;
        if (slot < last)
        {
            var moved = _cullingGroupElements[slot];
            _cullingGroup!.SetState(slot, moved.IsVisible, moved.LODDistance);
        }

        _count--;
        _cullingGroup!.SetBoundingSphereCount(_count);
    }

    public void Dispose()
    {
        if (!_isInitialized)
        {
            return;
        }

        _isInitialized = false;
        if (_cullingGroup is not null)
        {
            _cullingGroup.StateChanged -= _stateChangedHandler;
            _cullingGroup.Dispose();
            _cullingGroup = null;
        }

        Array.Clear(_transforms);
        _camera = null;
        _count = 0;
    }

    protected override void OnLateUpdate() => UpdatePositions();

    protected override void OnEnable()
    {
        _enabled = true;
        if (_cullingGroup is not null)
        {
            _cullingGroup.Enabled = true;
        }
    }

    protected override void OnDisable()
    {
        _enabled = false;
        if (_cullingGroup is not null)
        {
            _cullingGroup.Enabled = false;
        }
    }

    protected override void OnDestroy() => Dispose();

    /// <summary>Copies each element's world position into its sphere, keeping the radius.</summary>
    internal void UpdatePositions()
    {
        if (!_isInitialized)
        {
            return;
        }

        if (_camera is not { IsActiveAndEnabled: true })
        {
            BindCamera(_renderWorld!.MainCamera);
        }

        for (var i = 0; i < _count; i++)
        {
            _boundingSpheresManaged[i].Position = _transforms[i].Position;
        }
    }

    /// <summary>Culls against <paramref name="camera"/> and measures distances from it; without one the group follows whichever camera is main.</summary>
    private void BindCamera(Camera? camera)
    {
        if (camera == _camera || _cullingGroup is null)
        {
            return;
        }

        _camera = camera;
        _cullingGroup.TargetCamera = camera;
        if (camera is not null)
        {
            _cullingGroup.SetDistanceReferencePoint(camera.Transform);
        }
    }

    private void OnStateChanged(CullingGroupEvent e)
    {
        if ((uint)e.Index >= (uint)_count)
        {
            return;
        }

        _cullingGroupElements[e.Index].OnStateChange(
            new CullingStateChange(e.Index, e.IsVisible, e.WasVisible, e.CurrentDistance, e.PreviousDistance));
    }
}
