/*
 * Answers ray, swept-shape and overlap questions about the world's colliders. Single-hit casts go
 * through BeginQuery and let the dynamic tree find the nearest hit, using the filters of the
 * thread's QueryContext. All-hits casts and overlaps fetch candidates from the tree by bounding
 * box and test each shape exactly; the casts keep their hits sorted through Insert. Casts and
 * overlaps with usable input call FlushIfMainThread first and then hold the read side of _gate
 * until they return. The filter settings and scratch lists belong to the thread, so one query must
 * finish before the same thread starts another.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Zoo.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Longest cast the all-hits queries consider when given an infinite distance.</summary>
    public const float MaxQueryDistance = 10_000f;

    /// <summary>
    /// Has no initializer because one on a thread-static field runs for a single thread only;
    /// Context() creates the object on each thread's first query.
    /// </summary>
    [ThreadStatic]
    private static QueryContext? _context;

    // ----- rays -----

    /// <summary>The nearest collider hit by a ray. Colliders that contain the origin are not reported.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!BeginQuery(origin, direction, maxDistance, out var dir, out var ctx, layerMask, triggers))
        {
            return false;
        }

        // The tree gets a finite bound in place of infinity, while the check on lambda below still
        // compares with the caller's own maxDistance.
        var max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        using var read = _gate.Read();
        // ctx.RayPre drops wrong layers and unwanted triggers before the exact test, and
        // ctx.RayPost drops shapes that contain the origin, so a rejected shape cannot hide a
        // farther valid one.
        if (!_world.DynamicTree.RayCast(origin, dir, max, ctx.RayPre, ctx.RayPost, out var proxy, out var normal, out var lambda)
            || proxy is not ColliderShape shape || lambda > maxDistance)
        {
            return false;
        }

        // dir has unit length, so lambda is already the distance in world units, whatever length
        // the caller's direction had.
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = normal, Distance = lambda, Collider = shape.Collider };
        return true;
    }

    /// <summary>
    /// The ray's direction need not be normalized, as BeginQuery does that; maxDistance counts
    /// world units, not multiples of the direction.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The nearest collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // The segment becomes a unit direction and a limit: from (0,0,0) to (3,4,0) the ray runs
        // along (0.6,0.8,0) with a maxDistance of 5.
        var d = end - start;
        var length = d.Length();
        // A segment this short has no usable direction, and dividing by its length could give NaN.
        // A NaN length passes this test but is refused by BeginQuery, whose check of maxDistance
        // fails on NaN.
        if (length < 1e-9f)
        {
            hit = default;
            return false;
        }

        return Raycast(start, d / length, out hit, length, layerMask, triggers);
    }

    public bool Linecast(Vector3 start, Vector3 end, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, triggers);

    /// <summary>Every collider hit by the ray, nearest first (a new array).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        CollectRayHits(origin, direction, maxDistance, layerMask, triggers, list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with the nearest hits, nearest first, and returns how many.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // BeginQuery picks up this same context inside CollectRayHits, yet the two uses do not
        // clash: the hits go to Hits, the tree's candidates to Candidates.
        var ctx = Context();
        // Insert merges into whatever the list already holds, so leftovers would mix with the new
        // hits.
        ctx.Hits.Clear();
        // All hits are gathered and sorted before any is copied, so a short results array receives
        // the nearest ones and not merely the first ones found.
        CollectRayHits(origin, direction, maxDistance, layerMask, triggers, ctx.Hits);
        return CopyHits(ctx.Hits, results);
    }

    // ----- sweeps -----

    /// <summary>
    /// The first collider a sphere meets when moved from <paramref name="origin"/> along <paramref name="direction"/>.
    /// Colliders the sphere overlaps at its start are not reported. The hit normal faces the cast.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // Written as a negation so that a NaN radius is refused along with zero and negative ones.
        if (!(radius > 0f) || !BeginQuery(origin, direction, maxDistance, out var dir, out var ctx, layerMask, triggers))
        {
            return false;
        }

        JVector o = origin;
        JVector d = dir;
        var max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        using var read = _gate.Read();
        // SweepPost accepts only lambda above 0, which is what leaves out colliders the sphere
        // already overlaps at its start.
        if (!_world.DynamicTree.SweepCastSphere(radius, o, d, max, ctx.SweepPre, ctx.SweepPost, out var proxy, out _, out var onHit, out var normal, out var lambda)
            || proxy is not ColliderShape shape || lambda > maxDistance)
        {
            return false;
        }

        // The sweep's normal points along the cast, so it is negated to face back towards the
        // moving shape, as it is for every swept hit here.
        hit = new RaycastHit { Point = onHit, Normal = -(Vector3)normal, Distance = lambda, Collider = shape.Collider };
        return true;
    }

    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider a moving sphere meets, nearest first (a new array).</summary>
    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        // A radius that is not positive gives an empty array and never reaches the tree.
        if (radius > 0f)
        {
            var sphere = SupportPrimitives.CreateSphere(radius);
            // A sphere looks the same in every orientation, so identity will do, and its bounding
            // half size is the radius on all three axes.
            CollectSweepHits(ref sphere, JQuaternion.Identity, origin, new Vector3(radius), direction, maxDistance, layerMask, triggers, list);
        }

        return list.ToArray();
    }

    /// <summary>
    /// Works as RaycastNonAlloc does: sorted hits collect in the thread's list, then as many as fit
    /// are copied. A radius that is not positive returns 0 and leaves results untouched.
    /// </summary>
    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var ctx = Context();
        ctx.Hits.Clear();
        if (radius > 0f)
        {
            var sphere = SupportPrimitives.CreateSphere(radius);
            CollectSweepHits(ref sphere, JQuaternion.Identity, origin, new Vector3(radius), direction, maxDistance, layerMask, triggers, ctx.Hits);
        }

        return CopyHits(ctx.Hits, results);
    }

    /// <summary>The first collider a capsule (end-sphere centres <paramref name="point1"/>, <paramref name="point2"/>) meets when moved.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // The sweep moves the capsule's midpoint, so the origin check in BeginQuery covers both
        // end points at once: a NaN in either one makes the centre NaN.
        var centre = (point1 + point2) * 0.5f;
        if (!(radius > 0f) || !BeginQuery(centre, direction, maxDistance, out var dir, out var ctx, layerMask, triggers))
        {
            return false;
        }

        // Equal end points give a half length of 0 and the identity orientation, so the capsule
        // then acts as a sphere.
        var orientation = CapsuleOrientation(point1, point2, out var halfLength);
        JVector c = centre;
        JVector d = dir;
        var max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        using var read = _gate.Read();
        if (!_world.DynamicTree.SweepCastCapsule(radius, halfLength, orientation, c, d, max, ctx.SweepPre, ctx.SweepPost,
                out var proxy, out _, out var onHit, out var normal, out var lambda)
            || proxy is not ColliderShape shape || lambda > maxDistance)
        {
            return false;
        }

        hit = new RaycastHit { Point = onHit, Normal = -(Vector3)normal, Distance = lambda, Collider = shape.Collider };
        return true;
    }

    public RaycastHit[] CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        if (radius > 0f)
        {
            var orientation = CapsuleOrientation(point1, point2, out var halfLength);
            var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
            // Half size of the capsule's world-aligned box: half the axis span on each axis plus
            // the radius. Ends (0,0,0) and (0,2,0) with radius 0.5 give (0.5,1.5,0.5).
            var extent = Vector3.Abs(point2 - point1) * 0.5f + new Vector3(radius);
            CollectSweepHits(ref capsule, orientation, (point1 + point2) * 0.5f, extent, direction, maxDistance, layerMask, triggers, list);
        }

        return list.ToArray();
    }

    /// <summary>The first collider an oriented box (half extents) meets when moved.</summary>
    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // All three half extents must be above 0; a flat box or a NaN extent reports no hit.
        if (!(halfExtents.X > 0f && halfExtents.Y > 0f && halfExtents.Z > 0f) || !Quat.IsFinite(orientation)
            || !BeginQuery(center, direction, maxDistance, out var dir, out var ctx, layerMask, triggers))
        {
            return false;
        }

        JVector h = halfExtents;
        // The sweep expects a pure rotation, so any scale in the caller's quaternion is taken out
        // first.
        JQuaternion q = Quaternion.Normalize(orientation);
        JVector c = center;
        JVector d = dir;
        var max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        using var read = _gate.Read();
        if (!_world.DynamicTree.SweepCastBox(h, q, c, d, max, ctx.SweepPre, ctx.SweepPost, out var proxy, out _, out var onHit, out var normal, out var lambda)
            || proxy is not ColliderShape shape || lambda > maxDistance)
        {
            return false;
        }

        hit = new RaycastHit { Point = onHit, Normal = -(Vector3)normal, Distance = lambda, Collider = shape.Collider };
        return true;
    }

    // ----- overlaps -----

    /// <summary>Every collider overlapping a sphere (a new array).</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        OverlapSphere(position, radius, list, layerMask, triggers);
        return list.ToArray();
    }

    /// <summary>Adds every collider overlapping a sphere to <paramref name="results"/> (not cleared first); returns how many were added.</summary>
    public int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Overlap does not check its numbers itself, so each public overlap method must refuse bad
        // ones before calling it.
        if (!(radius > 0f) || !Vec3.IsFinite(position))
        {
            return 0;
        }

        var sphere = SupportPrimitives.CreateSphere(radius);
        // Passing the list and a null buffer selects appending without a limit; the NonAlloc forms
        // pass them the other way round.
        return Overlap(ref sphere, JQuaternion.Identity, position, new Vector3(radius), layerMask, triggers, results, null);
    }

    /// <summary>Fills <paramref name="results"/> with colliders overlapping a sphere and returns how many (at most its length).</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!(radius > 0f) || !Vec3.IsFinite(position))
        {
            return 0;
        }

        var sphere = SupportPrimitives.CreateSphere(radius);
        // The search stops as soon as results is full. Which colliders are then in it follows the
        // tree's order, not their distance from the centre.
        return Overlap(ref sphere, JQuaternion.Identity, position, new Vector3(radius), layerMask, triggers, null, results);
    }

    /// <summary>True when anything on the layers overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        OverlapSphereNonAlloc(position, radius, Context().One, layerMask, triggers) > 0;

    /// <summary>Every collider overlapping an oriented box given by its half extents.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        OverlapBox(center, halfExtents, orientation, list, layerMask, triggers);
        return list.ToArray();
    }

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        OverlapBox(center, halfExtents, Quaternion.Identity, layerMask, triggers);

    /// <summary>
    /// Appends to results without clearing it and returns only the number added by this call; a box
    /// refused by BoxQuery adds nothing and returns 0.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!BoxQuery(center, halfExtents, orientation, out var box, out var q, out var extent))
        {
            return 0;
        }

        return Overlap(ref box, q, center, extent, layerMask, triggers, results, null);
    }

    /// <summary>
    /// Fills results from index 0 and stops when it is full; entries past the returned count keep
    /// their earlier contents.
    /// </summary>
    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!BoxQuery(center, halfExtents, orientation, out var box, out var q, out var extent))
        {
            return 0;
        }

        return Overlap(ref box, q, center, extent, layerMask, triggers, null, results);
    }

    /// <summary>
    /// The one-element buffer makes Overlap stop at the first collider found, so a check costs less
    /// than collecting them all.
    /// </summary>
    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        OverlapBoxNonAlloc(center, halfExtents, Context().One, orientation, layerMask, triggers) > 0;

    /// <summary>Every collider overlapping a capsule whose end-sphere centres are <paramref name="point0"/> and <paramref name="point1"/>.</summary>
    public Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        OverlapCapsule(point0, point1, radius, list, layerMask, triggers);
        return list.ToArray();
    }

    /// <summary>
    /// Appends to results, as the other list forms do. The end points may coincide, which makes the
    /// capsule a sphere of the same radius.
    /// </summary>
    public int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, List<Collider> results, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!(radius > 0f) || !Vec3.IsFinite(point0) || !Vec3.IsFinite(point1))
        {
            return 0;
        }

        // The same midpoint, half length and bounding half size as in CapsuleCastAll, but for a
        // capsule that stands still.
        var q = CapsuleOrientation(point0, point1, out var half);
        var capsule = SupportPrimitives.CreateCapsule(radius, half);
        var extent = Vector3.Abs(point1 - point0) * 0.5f + new Vector3(radius);
        return Overlap(ref capsule, q, (point0 + point1) * 0.5f, extent, layerMask, triggers, results, null);
    }

    public int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!(radius > 0f) || !Vec3.IsFinite(point0) || !Vec3.IsFinite(point1))
        {
            return 0;
        }

        var q = CapsuleOrientation(point0, point1, out var half);
        var capsule = SupportPrimitives.CreateCapsule(radius, half);
        var extent = Vector3.Abs(point1 - point0) * 0.5f + new Vector3(radius);
        return Overlap(ref capsule, q, (point0 + point1) * 0.5f, extent, layerMask, triggers, null, results);
    }

    /// <summary>
    /// Uses the same single-slot buffer as the other checks; its content is of no interest, only
    /// whether the count is above 0.
    /// </summary>
    public bool CheckCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        OverlapCapsuleNonAlloc(point0, point1, radius, Context().One, layerMask, triggers) > 0;

    /// <summary>The point of <paramref name="collider"/> nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position, Collider collider) => collider.ClosestPoint(position);

    /// <summary>Finds an enabled collider of this world by its component instance id (0 or unknown: null).</summary>
    public Collider? FindCollider(int instanceId) => _collidersById.GetValueOrDefault(instanceId);

    // ----- internals -----

    private bool BeginQuery(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 dir, out QueryContext ctx, int layerMask, QueryTriggerInteraction triggers)
    {
        // Shared entry of the casts. It returns false on unusable input, and the caller must then
        // report no hit. On success dir has unit length and ctx carries this query's filter.
        ctx = Context();
        dir = default;
        // The negated comparison refuses NaN and negative distances but lets 0 and positive
        // infinity through. The disposed check comes first, so a disposed world is neither flushed
        // nor searched.
        if (_disposed || !Vec3.IsFinite(origin) || !TryNormalize(direction, out dir) || !(maxDistance >= 0f))
        {
            return false;
        }

        // Must stay ahead of the callers' _gate.Read(), so that the flush runs while this query
        // does not yet hold the gate.
        FlushIfMainThread();
        ctx.Set(layerMask, HitsTriggers(triggers));
        return true;
    }

    /// <summary>
    /// Only Ignore and Collide decide for themselves; UseGlobal and any other value fall back to
    /// the world's QueriesHitTriggers.
    /// </summary>
    private bool HitsTriggers(QueryTriggerInteraction triggers) => triggers switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };

    /// <summary>
    /// Creates the thread's context on first use and hands back the same one afterwards, which is
    /// why Set must run again for each query.
    /// </summary>
    private static QueryContext Context() => _context ??= new QueryContext();

    /// <summary>
    /// Adds hits to the given list in order of distance and does not clear it; refused input leaves
    /// the list as it was.
    /// </summary>
    private void CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, List<RaycastHit> hits)
    {
        if (!BeginQuery(origin, direction, maxDistance, out var dir, out var ctx, layerMask, triggers))
        {
            return;
        }

        // Cuts finite distances too: 25 000 becomes 10 000. The limit must be finite here, because
        // infinity times a zero component of dir would put NaN into the box.
        var max = MathF.Min(maxDistance, MaxQueryDistance);
        JVector o = origin;
        JVector d = dir;
        // The ray may run towards negative coordinates, so Min and Max sort the two ends on each
        // axis: from x = 5 to x = -3 the box spans -3 to 5.
        var box = new JBoundingBox(Vector3.Min(origin, origin + dir * max), Vector3.Max(origin, origin + dir * max));
        using var read = _gate.Read();
        ctx.Candidates.Clear();
        _world.DynamicTree.Query(ctx.Candidates, box);
        // Nothing called in this loop may start another query on this thread, as that would change
        // Candidates while it is being enumerated.
        foreach (var proxy in ctx.Candidates)
        {
            if (!ctx.Accepts(proxy) || proxy is not ColliderShape shape)
            {
                continue;
            }

            // The tree only matched boxes, so the shape is tested exactly here. The last condition
            // repeats the rule of RayPost: distance 0 with a zero normal means the origin is
            // inside, while distance 0 with a real normal is a touch and stays.
            if (shape.RayCast(o, d, out var normal, out var lambda) && lambda <= max && !(lambda <= 0f && normal.LengthSquared() == 0f))
            {
                Insert(hits, new RaycastHit { Point = origin + dir * lambda, Normal = normal, Distance = lambda, Collider = shape.Collider });
            }
        }
    }

    /// <summary>
    /// Sweeps any convex support shape. extent must be the half size of its world-aligned box in
    /// the given orientation; one that is too small would make the box query miss colliders at the
    /// edge of the path.
    /// </summary>
    private void CollectSweepHits<T>(ref T support, JQuaternion orientation, Vector3 origin, Vector3 extent, Vector3 direction, float maxDistance,
        int layerMask, QueryTriggerInteraction triggers, List<RaycastHit> hits)
        where T : ISupportMappable
    {
        if (!BeginQuery(origin, direction, maxDistance, out var dir, out var ctx, layerMask, triggers))
        {
            return;
        }

        var max = MathF.Min(maxDistance, MaxQueryDistance);
        var end = origin + dir * max;
        // Covers the whole path: the box around both end positions of the centre, grown by extent
        // on every side.
        var box = new JBoundingBox(Vector3.Min(origin, end) - extent, Vector3.Max(origin, end) + extent);
        using var read = _gate.Read();
        ctx.Candidates.Clear();
        _world.DynamicTree.Query(ctx.Candidates, box);
        JVector o = origin;
        JVector sweep = dir;
        foreach (var proxy in ctx.Candidates)
        {
            if (!ctx.Accepts(proxy) || proxy is not ColliderShape shape)
            {
                continue;
            }

            // The sweep itself is given no limit, so hits beyond max are dropped here. lambda
            // above 0 leaves out shapes overlapped at the start, as SweepPost does for single
            // casts.
            if (shape.Sweep(support, orientation, o, sweep, out _, out var onHit, out var normal, out var lambda)
                && lambda > 0f && lambda <= max)
            {
                Insert(hits, new RaycastHit { Point = onHit, Normal = -(Vector3)normal, Distance = lambda, Collider = shape.Collider });
            }
        }
    }

    /// <summary>
    /// Common end of the overlap methods. Exactly one of list and buffer is given: the list grows
    /// without limit, the buffer ends the search when full.
    /// </summary>
    private int Overlap<T>(ref T support, JQuaternion orientation, Vector3 centre, Vector3 extent, int layerMask, QueryTriggerInteraction triggers,
        List<Collider>? list, Collider[]? buffer)
        where T : ISupportMappable
    {
        // This path does not go through BeginQuery, so it checks for disposal itself. An empty
        // buffer must leave early, since the first hit would be written past its end.
        if (_disposed || (buffer != null && buffer.Length == 0))
        {
            return 0;
        }

        FlushIfMainThread();
        var ctx = Context();
        ctx.Set(layerMask, HitsTriggers(triggers));
        using var read = _gate.Read();
        ctx.Candidates.Clear();
        var box = new JBoundingBox(centre - extent, centre + extent);
        _world.DynamicTree.Query(ctx.Candidates, box);
        JVector c = centre;
        var count = 0;
        foreach (var proxy in ctx.Candidates)
        {
            // The exact test needs the pose of the body that carries the shape, so a shape without
            // a body is passed over.
            if (!ctx.Accepts(proxy) || proxy is not ColliderShape shape || shape.RigidBody is not { } body)
            {
                continue;
            }

            // Meeting boxes do not prove contact: near the corner of its box a sphere is absent.
            // This test compares the real shapes, each with its own orientation and position.
            if (!NarrowPhase.Overlap(support, shape, orientation, body.Orientation, c, body.Position))
            {
                continue;
            }

            if (buffer != null)
            {
                buffer[count++] = shape.Collider;
                // Checked right after the write, so count never passes the buffer's length.
                if (count == buffer.Length)
                {
                    break;
                }
            }
            else
            {
                list!.Add(shape.Collider);
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Validates an oriented box and prepares what Overlap needs. On false the outputs hold
    /// placeholders and must not be used.
    /// </summary>
    private static bool BoxQuery(Vector3 center, Vector3 halfExtents, Quaternion orientation, out SupportPrimitives.Box box, out JQuaternion q, out Vector3 extent)
    {
        box = default;
        q = JQuaternion.Identity;
        extent = default;
        // A quaternion of nearly zero length names no rotation, and normalizing it would divide by
        // almost nothing, so it is refused along with non-finite values.
        if (!(halfExtents.X > 0f && halfExtents.Y > 0f && halfExtents.Z > 0f) || !Vec3.IsFinite(center) || !Vec3.IsFinite(halfExtents)
            || !Quat.IsFinite(orientation) || orientation.LengthSquared() < 1e-12f)
        {
            return false;
        }

        var n = Quaternion.Normalize(orientation);
        q = n;
        box = SupportPrimitives.CreateBox(halfExtents);
        var m = Matrix4x4.CreateFromQuaternion(n);
        // Half size of the world-aligned box around the turned box. The matrix rows are the turned
        // local axes, so each world axis sums the absolute shares of all three. Half extents
        // (2,1,1) turned 90 degrees about Z give (1,2,1).
        extent = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        return true;
    }

    /// <summary>Orientation turning local Y onto the capsule's axis, and half of the distance between the end centres.</summary>
    private static JQuaternion CapsuleOrientation(Vector3 p0, Vector3 p1, out float halfLength)
    {
        var axis = p1 - p0;
        var length = axis.Length();
        halfLength = length * 0.5f;
        // Too short to give a direction; the half length is already set, and any orientation would
        // serve for a capsule that is almost a sphere.
        if (length < 1e-6f)
        {
            return JQuaternion.Identity;
        }

        return Quat.FromToRotation(Vector3.UnitY, axis / length);
    }

    /// <summary>
    /// Keeps the list sorted by rising distance, provided it was sorted before. The search runs
    /// from the end and stops at an equal distance, so ties keep their order of arrival: 2 put into
    /// 1, 2, 3 lands at index 2.
    /// </summary>
    private static void Insert(List<RaycastHit> hits, RaycastHit hit)
    {
        var i = hits.Count;
        while (i > 0 && hits[i - 1].Distance > hit.Distance)
        {
            i--;
        }

        hits.Insert(i, hit);
    }

    private static int CopyHits(List<RaycastHit> hits, RaycastHit[] results)
    {
        // The smaller count wins: 5 hits and room for 3 copy the nearest 3, while 2 hits leave the
        // third slot untouched.
        var n = Math.Min(hits.Count, results.Length);
        for (var i = 0; i < n; i++)
        {
            results[i] = hits[i];
        }

        // Emptied so that the thread's list does not go on holding references to colliders after
        // the query.
        hits.Clear();
        return n;
    }

    /// <summary>Per-thread query state, so queries allocate nothing and several threads can query at once.</summary>
    private sealed class QueryContext
    {
        private uint _mask;
        private bool _triggers;

        public QueryContext()
        {
            // The delegates are made once and bound to this object. Accepts reads the mask and
            // trigger flag when it is called, so Set alone retargets them without a new
            // allocation.
            RayPre = Accepts;
            // Distance 0 with a zero normal marks an origin inside the shape; a touch at distance
            // 0 with a real normal passes.
            RayPost = r => !(r.Lambda <= 0f && r.Normal.LengthSquared() == 0f);
            SweepPre = Accepts;
            SweepPost = r => r.Lambda > 0f;
        }

        public readonly List<IDynamicTreeProxy> Candidates = new();
        public readonly List<RaycastHit> Hits = new();
        /// <summary>
        /// Buffer of the Check methods, which need to know only whether there is a first hit.
        /// </summary>
        public readonly Collider[] One = new Collider[1];
        public readonly DynamicTree.RayCastFilterPre RayPre;
        public readonly DynamicTree.RayCastFilterPost RayPost;
        public readonly DynamicTree.SweepCastFilterPre SweepPre;
        public readonly DynamicTree.SweepCastFilterPost SweepPost;

        public void Set(int mask, bool triggers)
        {
            // Keeps the bit pattern, so a negative mask is valid: -1 becomes 32 set bits and
            // matches every layer from 0 to 31.
            _mask = unchecked((uint)mask);
            _triggers = triggers;
        }

        /// <summary>
        /// A layer passes when its bit is set: mask 5 has bits 0 and 2, so layers 0 and 2 pass and
        /// layer 1 does not. Proxies that are not a ColliderShape are refused, and triggers pass
        /// only when the query asked for them.
        /// </summary>
        public bool Accepts(IDynamicTreeProxy proxy) =>
            proxy is ColliderShape s && ((1u << s.Collider.SceneObject.Layer) & _mask) != 0 && (_triggers || !s.Collider.IsTrigger);
    }
}
