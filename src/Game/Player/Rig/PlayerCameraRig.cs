using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Veltrane.VR.Locomotion;

/// <summary>
/// Keeps a clear line from the camera's pivot (the avatar's head) to the camera: every frame a sphere is cast from
/// the pivot toward the camera's rest place, and the camera comes in front of the first wall or prop it meets, so
/// no wall is drawn from the inside and no prop or character hides the avatar. When the way clears the camera eases
/// back out. Small loose items (fruit, the item in the hand) do not count as blockers. Pulled in close, the camera
/// hides the avatar's own body, whose head would otherwise fill the view.
/// </summary>
[ExecutionOrder(900)]
public sealed class PlayerCameraRig : Component
{
    private const int MaxHits = 8;
    private readonly RaycastHit[] _hits = new RaycastHit[MaxHits];
    private Vector3 _restLocalPosition;
    private float _distance = -1f;
    private bool _reported;

    /// <summary>The point the camera keeps a clear line to.</summary>
    public Transform? _pivot;

    /// <summary>The camera's transform; its local position when the rig starts is its rest place.</summary>
    public Transform? _camera;

    /// <summary>Radius of the cast sphere: room kept between the camera and a surface, metres.</summary>
    public float _radius = 0.2f;

    /// <summary>What blocks the camera.</summary>
    public int _blockingLayers = ~0;

    /// <summary>Colliders whose bounds are smaller than this on every axis never block, metres.</summary>
    public float _minBlockerSize = 0.3f;

    /// <summary>Closest the camera comes to the pivot, metres.</summary>
    public float _minDistance = 0.25f;

    /// <summary>Speed at which the camera goes back out when the way clears, metres per second.</summary>
    public float _easeOutSpeed = 4f;

    /// <summary>The avatar's own renderers, hidden while the camera is pulled in closer than <see cref="_hideDistance"/>.</summary>
    public Renderer[] _hiddenWhenClose = Array.Empty<Renderer>();

    /// <summary>Distance from the pivot under which the avatar is hidden (its head would fill the view), metres.</summary>
    public float _hideDistance = 0.8f;

    /// <summary>The camera's distance from the pivot now.</summary>
    public float Distance => Math.Max(0f, _distance);

    /// <summary>Where the camera would sit with nothing in the way.</summary>
    public Vector3 RestPosition => _camera?.Parent is { } parent ? parent.TransformPoint(_restLocalPosition) : _camera?.Position ?? Vector3.Zero;

    protected override void OnStart()
    {
        if (_camera != null)
        {
            _restLocalPosition = _camera.LocalPosition;
        }
    }

    protected override void OnLateUpdate() => Follow(Time.DeltaTime);

    /// <summary>Places the camera for this frame.</summary>
    public void Follow(float deltaTime)
    {
        if (_camera == null || _camera.SceneObject.IsDestroyed)
        {
            return;
        }

        if (_pivot == null || _pivot.SceneObject.IsDestroyed)
        {
            Report("has no pivot; the camera stays where it is authored");
            return;
        }

        var origin = _pivot.Position;
        var arm = RestPosition - origin;
        var length = arm.Length();
        if (length < 1e-4f)
        {
            Report("has a zero-length arm; the camera sits at its pivot");
            _camera.Position = origin;
            _distance = 0f;
            return;
        }

        var direction = arm / length;
        var clear = ClearDistance(origin, direction, length);
        var target = Math.Clamp(clear, Math.Min(_minDistance, length), length);
        _distance = _distance < 0f || target <= _distance
            ? target
            : Math.Min(target, _distance + (_easeOutSpeed * Math.Max(0f, deltaTime)));
        _camera.Position = origin + (direction * _distance);
        ShowAvatar(_distance >= Math.Min(_hideDistance, length));
    }

    /// <summary>Whether the avatar's renderers are drawn now.</summary>
    public bool AvatarShown { get; private set; } = true;

    private void ShowAvatar(bool shown)
    {
        if (shown == AvatarShown)
        {
            return;
        }

        AvatarShown = shown;
        foreach (var renderer in _hiddenWhenClose)
        {
            if (renderer != null && !renderer.IsDestroyed)
            {
                renderer.Enabled = shown;
            }
        }
    }

    private float ClearDistance(Vector3 origin, Vector3 direction, float length)
    {
        var world = PhysicsWorld.Of(Host);
        var count = world.SphereCastNonAlloc(origin, _radius, direction, _hits, length, _blockingLayers, QueryTriggerInteraction.Ignore);
        var nearest = length;
        for (var i = 0; i < count; i++)
        {
            var hit = _hits[i];
            _hits[i] = default;
            if (hit.Collider == null || hit.Collider.IsDestroyed || hit.Distance >= nearest || IsSmall(hit.Collider))
            {
                continue;
            }

            nearest = hit.Distance;
        }

        // A surface within the sphere's radius of the pivot is not seen by the cast; a ray still finds it.
        if (world.Raycast(origin, direction, out var ray, Math.Min(nearest, _radius), _blockingLayers, QueryTriggerInteraction.Ignore)
            && ray.Collider != null && !IsSmall(ray.Collider))
        {
            nearest = 0f;
        }

        return nearest;
    }

    private bool IsSmall(Collider collider)
    {
        var size = collider.Bounds.Size;
        return size.X < _minBlockerSize && size.Y < _minBlockerSize && size.Z < _minBlockerSize;
    }

    private void Report(string fault)
    {
        if (!_reported)
        {
            _reported = true;
            Log.Warning($"[PlayerCameraRig] \"{Name}\" {fault}");
        }
    }
}
