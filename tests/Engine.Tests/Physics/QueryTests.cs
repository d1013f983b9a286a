/*
 * Checks PhysicsWorld raycasts, linecasts, shape casts, overlap queries and closest points against
 * distances worked out by hand from one fixed scene. The constructor builds that scene and steps
 * it once; the tests then query it through World. xUnit makes a new instance for each test case
 * and disposes it afterwards, so a test may move colliders or flip a world setting without
 * affecting the next one. The expected numbers follow from the positions, sizes and layers set in
 * the constructor, so changing a collider there means working them out again.
 */
using System.Numerics;
using Zoo.Engine.Physics;

namespace Zoo.Engine.Tests.Physics;

/// <summary>
/// Queries against one small scene, looking along +z from (0, 1, -5): a trigger slab (front face z 0.9),
/// a kinematic crate on layer 2 (front face z 1.5), a wall on layer 1 (front face z 4.5), a post off to the
/// side (capsule at x 3) and the ground (top y 0).
/// </summary>
public sealed class QueryTests : IDisposable
{
    /// <summary>
    /// At x 0, y 1 a ray along +z crosses trigger, crate and wall in that order. A front face at z
    /// f lies f + 5 away, so the crate's 1.5 gives 6.5.
    /// </summary>
    private static readonly Vector3 Eye = new(0f, 1f, -5f);

    private readonly PhysicsScene _s = new();
    private readonly BoxCollider _ground;
    private readonly BoxCollider _trigger;
    private readonly BoxCollider _crate;
    private readonly Rigidbody _crateBody;
    private readonly BoxCollider _wall;
    private readonly CapsuleCollider _post;

    public QueryTests()
    {
        _ground = _s.Ground();
        _trigger = _s.StaticCollider<BoxCollider>("Trigger", new Vector3(0f, 1f, 1f), layer: 4);
        // Spans z 0.9 to 1.1, which leaves a 0.4 gap before the crate, so a small overlap sphere
        // can touch one without the other.
        _trigger.Size = new Vector3(2f, 2f, 0.2f);
        _trigger.IsTrigger = true;
        _crateBody = _s.Box(new Vector3(0f, 1f, 2f), name: "Crate", layer: 2);
        // The crate hangs with its underside at y 0.5. Being kinematic it does not fall during the
        // step below, which keeps its front face at z 1.5.
        _crateBody.IsKinematic = true;
        _crate = _crateBody.GetComponent<BoxCollider>()!;
        // Centred at y 2 and 4 high, the wall stands on the ground, and its 4 by 4 face extends
        // past the crate on each side.
        _wall = _s.StaticCollider<BoxCollider>("Wall", new Vector3(0f, 2f, 5f), layer: 1);
        _wall.Size = new Vector3(4f, 4f, 1f);
        _post = _s.StaticCollider<CapsuleCollider>("Post", new Vector3(3f, 1f, 0f), layer: 3);
        _s.Steps(1);
    }

    private PhysicsWorld World => _s.World;

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The rows peel the scene from front to back: the trigger at 0.9 + 5 = 5.9, then the crate
    /// once triggers are ignored, then the wall once layer 2 is also masked out. The last mask
    /// leaves only the post, which the ray misses by 2.5 because its near side is at x 2.5.
    /// </summary>
    [Theory]
    [InlineData(PhysicsWorld.AllLayers, QueryTriggerInteraction.UseGlobal, "Trigger", 5.9f)]
    [InlineData(PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore, "Crate", 6.5f)]
    [InlineData(~(1 << 2), QueryTriggerInteraction.Ignore, "Wall", 9.5f)]
    [InlineData(1 << 3, QueryTriggerInteraction.Collide, null, 0f)]
    public void Raycast_reports_the_nearest_hit_allowed_by_mask_and_trigger_option(int mask, QueryTriggerInteraction triggers, string? expected, float distance)
    {
        var hit = World.Raycast(Eye, Vector3.UnitZ, out var h, 100f, mask, triggers);
        Assert.Equal(expected != null, hit);
        if (expected == null)
        {
            return;
        }

        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(Eye + Vector3.UnitZ * distance, h.Point);
        // A dot product near 1 with the reversed ray direction means the normal points back at the
        // viewer.
        Assert.True(Vector3.Dot(h.Normal, -Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void Raycast_details_hit_body_distance_limit_start_inside_and_the_global_trigger_switch()
    {
        // The direction has length 3, so this also shows that a direction need not be normalized.
        Assert.True(World.Raycast(Eye, Vector3.UnitZ * 3f, out var crate, 100f, triggers: QueryTriggerInteraction.Ignore));
        Assert.Same(_crateBody, crate.Rigidbody);
        Assert.Same(_crateBody.Transform, crate.Transform);
        // The crate is 6.5 away, so a limit of 6.4 stops just short of it.
        Assert.False(World.Raycast(Eye, Vector3.UnitZ, out _, 6.4f, triggers: QueryTriggerInteraction.Ignore));

        // A ray starting inside the crate does not report it.
        Assert.True(World.Raycast(new Vector3(0f, 1f, 2f), Vector3.UnitZ, out var fromInside));
        Assert.Same(_wall, fromInside.Collider);
        // Measured from the crate's centre at z 2 to the wall's front face: 4.5 - 2 = 2.5.
        Assert.Equal(2.5f, fromInside.Distance, 3);

        // The next call passes no trigger option and so follows this switch. With it off, the
        // crate replaces the trigger as nearest hit.
        World.QueriesHitTriggers = false;
        Assert.True(World.Raycast(Eye, Vector3.UnitZ, out var global));
        Assert.Same(_crate, global.Collider);
        // A direction without length and an origin with NaN count as misses and do not throw.
        Assert.False(World.Raycast(Eye, Vector3.Zero, out _));
        Assert.False(World.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitZ, out _));
    }

    [Fact]
    public void RaycastAll_and_the_buffer_form_are_sorted_by_distance()
    {
        var all = World.RaycastAll(Eye, Vector3.UnitZ, 100f, triggers: QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "Trigger", "Crate", "Wall" }, all.Select(h => h.Collider.Name));
        Assert.Equal(new[] { 5.9f, 6.5f, 9.5f }, all.Select(h => MathF.Round(h.Distance, 3)));
        // A limit of 7 keeps the hits at 5.9 and 6.5 and drops the wall at 9.5.
        Assert.Equal(2, World.RaycastAll(Eye, Vector3.UnitZ, 7f, triggers: QueryTriggerInteraction.Collide).Length);
        Assert.Equal(new[] { "Crate", "Wall" }, World.RaycastAll(Eye, Vector3.UnitZ, 100f, triggers: QueryTriggerInteraction.Ignore).Select(h => h.Collider.Name));

        // Three colliders lie on the ray but only two fit, so this checks that the nearest ones
        // are kept, not just the first ones found.
        var buffer = new RaycastHit[2];
        Assert.Equal(2, World.RaycastNonAlloc(Eye, Vector3.UnitZ, buffer, 100f, triggers: QueryTriggerInteraction.Collide));
        Assert.Equal("Trigger", buffer[0].Collider.Name);
        Assert.Equal("Crate", buffer[1].Collider.Name);
    }

    [Fact]
    public void Linecast_sees_only_the_segment()
    {
        // The segment ends at z 1.4, 0.1 before the crate. The next one ends at z 3, beyond its
        // front face.
        Assert.False(World.Linecast(Eye, new Vector3(0f, 1f, 1.4f), triggers: QueryTriggerInteraction.Ignore));
        Assert.True(World.Linecast(Eye, new Vector3(0f, 1f, 3f), out var hit, triggers: QueryTriggerInteraction.Ignore));
        Assert.Same(_crate, hit.Collider);
        // Mask 1 << 4 selects only the trigger's layer, and Collide lets it count as a hit.
        Assert.True(World.Linecast(Eye, new Vector3(0f, 1f, 3f), 1 << 4, QueryTriggerInteraction.Collide));
    }

    [Fact]
    public void Sphere_and_capsule_casts_report_distance_of_travel_and_a_normal_facing_the_cast()
    {
        Assert.True(World.SphereCast(Eye, 0.25f, Vector3.UnitZ, out var hit, 100f, triggers: QueryTriggerInteraction.Ignore));
        Assert.Same(_crate, hit.Collider);
        // Distance is how far the centre travels before contact: 6.5 less the radius 0.25. The hit
        // point still lies on the crate's face at z 1.5.
        Assert.Equal(6.25f, hit.Distance, 2);
        Assert.Equal(1.5f, hit.Point.Z, 2);
        Assert.True(Vector3.Dot(hit.Normal, -Vector3.UnitZ) > 0.99f, $"normal {hit.Normal}");

        Assert.True(World.SphereCast(Eye, 0.25f, Vector3.UnitZ, out var trig, 100f));
        Assert.Same(_trigger, trig.Collider);
        // Only the post is in this mask. The sphere sweeps x -0.25 to 0.25 and the post begins at
        // x 2.5.
        Assert.False(World.SphereCast(Eye, 0.25f, Vector3.UnitZ, out _, 100f, 1 << 3));

        var all = World.SphereCastAll(Eye, 0.25f, Vector3.UnitZ, 100f, triggers: QueryTriggerInteraction.Ignore);
        Assert.Equal(new[] { "Crate", "Wall" }, all.Select(h => h.Collider.Name));
        Assert.Equal(9.25f, all[1].Distance, 2);
        Assert.All(all, h => Assert.True(Vector3.Dot(h.Normal, -Vector3.UnitZ) > 0.99f));
        var buffer = new RaycastHit[4];
        // Triggers count here by default, so trigger, crate and wall make three hits in a buffer
        // of four.
        Assert.Equal(3, World.SphereCastNonAlloc(Eye, 0.25f, Vector3.UnitZ, buffer, 100f));

        // The two points are the centres of the capsule's end spheres. Its lowest point is 1 - 0.3
        // - 0.2 = 0.5, clear of the ground, and contact comes at 6.5 - 0.2 = 6.3.
        Assert.True(World.CapsuleCast(Eye - Vector3.UnitY * 0.3f, Eye + Vector3.UnitY * 0.3f, 0.2f, Vector3.UnitZ, out var cap, 100f,
            triggers: QueryTriggerInteraction.Ignore));
        Assert.Same(_crate, cap.Collider);
        Assert.Equal(6.3f, cap.Distance, 2);
        Assert.Equal(2, World.CapsuleCastAll(Eye - Vector3.UnitY * 0.3f, Eye + Vector3.UnitY * 0.3f, 0.2f, Vector3.UnitZ, 100f,
            triggers: QueryTriggerInteraction.Ignore).Length);

        // The vector holds half extents: 6.5 - 0.3 = 6.2.
        Assert.True(World.BoxCast(Eye, new Vector3(0.3f), Vector3.UnitZ, out var box, Quaternion.Identity, 100f, triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal(6.2f, box.Distance, 2);

        // Casts do not report what the shape overlaps where it starts.
        Assert.True(World.SphereCast(new Vector3(0f, 1f, 2f), 0.25f, Vector3.UnitZ, out var fromInside, 100f, triggers: QueryTriggerInteraction.Ignore));
        Assert.Same(_wall, fromInside.Collider);
    }

    [Fact]
    public void Overlaps_find_exactly_the_colliders_touching_the_shape()
    {
        // The sphere spans z 1.4 to 2.6 and its lowest point is y 0.4, so it misses both the
        // trigger, which ends at 1.1, and the ground.
        Assert.Equal(new[] { "Crate" }, World.OverlapSphere(new Vector3(0f, 1f, 2f), 0.6f).Select(c => c.Name));
        Assert.Equal(new[] { "Trigger" }, World.OverlapSphere(new Vector3(0f, 1f, 1f), 0.3f).Select(c => c.Name));
        Assert.Empty(World.OverlapSphere(new Vector3(0f, 1f, 1f), 0.3f, triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal(new[] { "Wall" }, World.OverlapSphere(Vector3.Zero, 30f, 1 << 1).Select(c => c.Name));
        Assert.Equal(5, World.OverlapSphere(Vector3.Zero, 30f).Length);

        // A sphere just off the crate's corner is not inside, though it is inside the crate's enlarged tree box.
        Assert.Empty(World.OverlapSphere(new Vector3(0.55f, 1.55f, 2.55f), 0.05f, 1 << 2));

        // Half extents of 0.2 put the top of the box at y 0.2, below the crate's underside at 0.5.
        Assert.Equal(new[] { "Ground" }, World.OverlapBox(new Vector3(0f, 0f, 2f), new Vector3(0.2f)).Select(c => c.Name));
        // A box turned 45° about y reaches the crate with its corner.
        Assert.Empty(World.OverlapBox(new Vector3(1.2f, 1f, 2f), new Vector3(0.5f, 0.2f, 0.5f), Quaternion.Identity, 1 << 2));
        // Unturned, the box ends at x 1.2 - 0.5 = 0.7, short of the crate's side at 0.5. Turned,
        // its corner reaches 1.2 - 0.707 = 0.493, an overlap of only 0.007.
        Assert.Single(World.OverlapBox(new Vector3(1.2f, 1f, 2f), new Vector3(0.5f, 0.2f, 0.5f), Quat.Euler(0f, 45f, 0f), 1 << 2));

        // The capsule's tip is at x 2.6 + 0.1 = 2.7, past the post's side at 2.5. In the next call
        // it is at 2.4 and misses.
        Assert.Equal(new[] { "Post" }, World.OverlapCapsule(new Vector3(2f, 1f, 0f), new Vector3(2.6f, 1f, 0f), 0.1f).Select(c => c.Name));
        Assert.Empty(World.OverlapCapsule(new Vector3(1f, 1f, 0f), new Vector3(2.3f, 1f, 0f), 0.1f));
        Assert.True(World.CheckCapsule(new Vector3(2f, 1f, 0f), new Vector3(2.6f, 1f, 0f), 0.1f));
        Assert.True(World.CheckBox(new Vector3(0f, 0f, 2f), new Vector3(0.2f), Quaternion.Identity));
        Assert.False(World.CheckSphere(new Vector3(0f, 10f, 0f), 1f));
    }

    [Fact]
    public void Overlap_buffers_are_filled_up_to_their_length_and_lists_are_appended()
    {
        var one = new Collider[1];
        // Five colliders match, but the result is the number written, not the number found.
        Assert.Equal(1, World.OverlapSphereNonAlloc(Vector3.Zero, 30f, one));
        Assert.NotNull(one[0]);
        var many = new Collider[16];
        Assert.Equal(5, World.OverlapSphereNonAlloc(Vector3.Zero, 30f, many));
        Assert.Equal(4, World.OverlapSphereNonAlloc(Vector3.Zero, 30f, many, triggers: QueryTriggerInteraction.Ignore));
        // An empty buffer gives 0 and does not throw.
        Assert.Equal(0, World.OverlapSphereNonAlloc(Vector3.Zero, 30f, Array.Empty<Collider>()));
        Assert.Equal(1, World.OverlapBoxNonAlloc(new Vector3(0f, 0f, 2f), new Vector3(0.2f), many, Quaternion.Identity));
        Assert.Equal(1, World.OverlapCapsuleNonAlloc(new Vector3(2f, 1f, 0f), new Vector3(2.6f, 1f, 0f), 0.1f, many));

        // The list starts with one entry to show that the query appends and does not clear. It
        // returns only the number added, 1, while the list grows to 2.
        var list = new List<Collider> { _ground };
        Assert.Equal(1, World.OverlapSphere(new Vector3(0f, 1f, 2f), 0.6f, list));
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void Closest_point_bounds_and_single_collider_raycast()
    {
        Assert.Equal(new Vector3(0f, 1f, 1.5f), _crate.ClosestPoint(Eye with { Z = -1f }));
        var inside = new Vector3(0.1f, 1.2f, 2.1f);
        // A point inside the collider is its own closest point and is not pushed out to the
        // surface.
        Assert.Equal(inside, World.ClosestPoint(inside, _crate));
        var onPost = _post.ClosestPoint(new Vector3(5f, 1f, 0f));
        // From x 5 the nearest point is on the post's far side: 3 + 0.5 = 3.5.
        Assert.Equal(3.5f, onPost.X, 3);

        var bounds = _crate.Bounds;
        Assert.Equal(new Vector3(0f, 1f, 2f), bounds.Center);
        Assert.Equal(1f, bounds.Size.X, 3);

        Assert.True(_wall.Raycast(Eye, Vector3.UnitZ, out var hit));
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.False(_wall.Raycast(Eye, Vector3.UnitZ, out _, 9f));
        Assert.Same(_crate, World.FindCollider(_crate.InstanceId));
    }

    [Fact]
    public void Queries_from_worker_threads_between_steps_match_the_main_thread()
    {
        // A grid of 20 columns by 10 rows. The integer division i / 20 picks the row, so i = 47
        // gives column 7, row 2 and the origin (-0.6, 0.8, -5).
        var origins = Enumerable.Range(0, 200).Select(i => new Vector3((i % 20 - 10) * 0.2f, 0.2f + i / 20 * 0.3f, -5f)).ToArray();
        var serial = origins.Select(o => World.Raycast(o, Vector3.UnitZ, out var h) ? h.Collider.Name + h.Distance : "-").ToArray();
        // The spheres are centred at z 1 and reach from the trigger to the crate's front. Eight
        // slots exceed the five colliders, so the counts are not cut off.
        var serialOverlaps = origins.Select(o => World.OverlapSphereNonAlloc(o + Vector3.UnitZ * 6f, 0.7f, new Collider[8])).ToArray();
        var parallel = new string[origins.Length];
        var parallelOverlaps = new int[origins.Length];
        // Each iteration writes only its own index and uses its own buffer, which leaves the world
        // as the only shared state being queried.
        Parallel.For(0, origins.Length, i =>
        {
            parallel[i] = World.Raycast(origins[i], Vector3.UnitZ, out var h) ? h.Collider.Name + h.Distance : "-";
            parallelOverlaps[i] = World.OverlapSphereNonAlloc(origins[i] + Vector3.UnitZ * 6f, 0.7f, new Collider[8]);
        });
        Assert.Equal(serial, parallel);
        Assert.Equal(serialOverlaps, parallelOverlaps);
    }

    [Fact]
    public void A_collider_added_this_frame_is_seen_by_queries_and_a_moved_static_one_after_syncing()
    {
        // No step or sync runs between adding the sphere and the raycast, so the query itself has
        // to pick it up.
        var extra = _s.StaticCollider<SphereCollider>("Extra", new Vector3(0f, 1f, -2f));
        Assert.True(World.Raycast(Eye, Vector3.UnitZ, out var hit));
        Assert.Same(extra, hit.Collider);
        extra.Transform.Position = new Vector3(10f, 1f, -2f);
        // The new position is pushed explicitly before querying. With the sphere at x 10, the
        // trigger is nearest again.
        World.SyncTransforms();
        Assert.True(World.Raycast(Eye, Vector3.UnitZ, out hit));
        Assert.Same(_trigger, hit.Collider);
    }
}
