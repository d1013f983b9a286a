using System.Numerics;
using Veltrane.VR.Locomotion;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace RazIdivevazur.PlayerLocal._LocomotionSystem.Scripts.Locomotion;

/// <summary>
/// An overlap volume around the avatar (under the feet, ahead, behind, at the flanks...) that reports what lies
/// inside it on chosen layers. It queries only when asked (<see cref="ForceUpdate"/>), so every reader in a
/// physics step sees the same snapshot. Trigger colliders and the avatar's own colliders never count.
/// </summary>
public sealed class GroundChecker : Component
{
    private readonly List<Collider> _found = new();
    private List<Collider> _spare = new();
    private Transform? _ownerRoot;
    private bool _started;

    /// <summary>Volume shapes.</summary>
    public enum CheckShape
    {
        Sphere = 0,
        Box = 1,
        Capsule = 2,
    }

    /// <summary>Layers the checker looks for; copied to <see cref="detectMask"/> when the checker starts.</summary>
    public int checkMask;

    public CheckShape shape = CheckShape.Sphere;

    public float checkRadius = 0.1f;

    /// <summary>Box half extents.</summary>
    public Vector3 boxSize = new(0.1f, 0.1f, 0.1f);

    /// <summary>Capsule length from tip to tip.</summary>
    public float capsuleHeight = 0.5f;

    public float capsuleRadius = 0.1f;

    public Color gizmoColor = new(0f, 0f, 1f, 1f);

    /// <summary>The mask actually queried; changed by <see cref="AddLayer"/> and <see cref="RemoveLayer"/>.</summary>
    public int detectMask;

    private bool isColliding;
    private List<Collider> colliders = new();

    public bool IsColliding => isColliding;

    /// <summary>Everything found by the latest update, in the order the physics engine reported it.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>Scales the checker's size (the capsule's radius only).</summary>
    public float RadiusMultiplier { get; set; } = 1f;

    /// <summary>The layers of the objects found by the latest update.</summary>
    public int CollisionLayers { get; set; }

    public void AddLayer(int layer)
    {
        EnsureStarted();
        if (layer is >= 0 and < 32)
        {
            detectMask |= 1 << layer;
        }
    }

    public void RemoveLayer(int layer)
    {
        EnsureStarted();
        if (layer is >= 0 and < 32)
        {
            detectMask &= ~(1 << layer);
        }
    }

    /// <summary>Runs the overlap query now.</summary>
    public void ForceUpdate()
    {
        EnsureStarted();
        var world = PhysicsWorld.Of(Host);
        var position = Transform.Position;
        _found.Clear();
        if (detectMask != 0)
        {
            switch (shape)
            {
                case CheckShape.Capsule:
                    var radius = capsuleRadius * RadiusMultiplier;
                    var half = (capsuleHeight * 0.5f) - capsuleRadius;
                    var up = Vector3.UnitY * half;
                    world.OverlapCapsule(position + up, position - up, radius, _found, detectMask, QueryTriggerInteraction.Ignore);
                    break;
                case CheckShape.Box:
                    world.OverlapBox(position, boxSize * RadiusMultiplier, Transform.Rotation, _found, detectMask, QueryTriggerInteraction.Ignore);
                    break;
                default:
                    world.OverlapSphere(position, checkRadius * RadiusMultiplier, _found, detectMask, QueryTriggerInteraction.Ignore);
                    break;
            }
        }

        // Two lists take turns, so a step's query allocates nothing once they have grown.
        var result = _spare;
        result.Clear();
        var layers = 0;
        foreach (var collider in _found)
        {
            if (collider.IsTrigger || IsOwn(collider.Transform))
            {
                continue;
            }

            result.Add(collider);
            layers |= 1 << collider.SceneObject.Layer;
        }

        _spare = colliders;
        colliders = result;
        isColliding = result.Count > 0;
        CollisionLayers = layers;
    }

    protected override void OnStart() => EnsureStarted();

    private void EnsureStarted()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        detectMask = checkMask;
        _ownerRoot = GetComponentInParent<BaseLocomotion>(includeInactive: true)?.Transform ?? Transform.Root;
    }

    private bool IsOwn(Transform transform)
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t, _ownerRoot))
            {
                return true;
            }
        }

        return false;
    }
}
