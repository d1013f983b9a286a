using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Zoo.Engine.Physics;

/// <summary>
/// The one filter of a world. Broad phase (called for every candidate pair each step): layer matrix,
/// collision detection switched off, shared collision groups (ragdoll bones), contact classes a body skips, ignored collider pairs and
/// ignored body pairs (bodies joined by a joint). Narrow phase: a pair with a trigger is recorded for the
/// trigger events and never becomes a contact.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly PhysicsWorld _world;
    private readonly INarrowPhaseFilter? _inner;
    private readonly object _gate = new();

    public CollisionFilter(PhysicsWorld world, INarrowPhaseFilter? inner)
    {
        _world = world;
        _inner = inner;
    }

    /// <summary>Trigger pairs (lower shape id first) found touching during the current step.</summary>
    public HashSet<(ulong, ulong)> TriggerHits { get; } = new();

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
        {
            return true;
        }

        return Allows(a.Collider, b.Collider);
    }

    public bool Allows(Collider a, Collider b)
    {
        if ((_world.LayerCollision.RawMask(a.CachedLayer) & b.LayerBit) == 0)
        {
            return false;
        }

        var ra = a.Owner;
        var rb = b.Owner;
        if (ra != null && !ra.DetectCollisions)
        {
            return false;
        }

        if (rb != null && !rb.DetectCollisions)
        {
            return false;
        }

        if (ra != null && rb != null)
        {
            if (ra.CollisionGroup != 0 && ra.CollisionGroup == rb.CollisionGroup)
            {
                return false;
            }

            if ((ra.ContactClass & rb.SkipsContactsWith) != 0 || (rb.ContactClass & ra.SkipsContactsWith) != 0)
            {
                return false;
            }

            if (_world.IsBodyPairIgnored(ra, rb))
            {
                return false;
            }
        }

        return !_world.IsColliderPairIgnored(a, b);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is ColliderShape a && shapeB is ColliderShape b && (a.Collider.IsTrigger || b.Collider.IsTrigger))
        {
            var key = a.ShapeId < b.ShapeId ? (a.ShapeId, b.ShapeId) : (b.ShapeId, a.ShapeId);
            lock (_gate)
            {
                TriggerHits.Add(key);
            }

            return false;
        }

        return _inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }

    public void AddTriggerHit(ulong a, ulong b)
    {
        lock (_gate)
        {
            TriggerHits.Add(a < b ? (a, b) : (b, a));
        }
    }
}
