/*
 * Checks the overlap checkers that sense surfaces around the avatar, the named zones that bound
 * where it may go, and the death and respawn that follow from leaving them or from a hit. The
 * checker and zone tests build bare objects in a HeadlessHost and query them directly, while the
 * death tests drive a whole PlayerFixture through input, damage calls or a moved rigidbody.
 * Objects created or moved for a checker need a stepped frame and then ForceUpdate before its
 * results are read. Several tests also count log messages, because a faulty setup must be reported
 * without flooding the log or throwing.
 */
using System.Numerics;
using RazIdivevazur.PlayerLocal._LocomotionSystem.Scripts.Locomotion;
using Veltrane.Zoo.Actors;
using Zoo.Content;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Player;

public sealed class CheckerAndZoneTests
{
    /// <summary>
    /// Builds a checker that looks at all layers, with sizes for the three shapes set at once so
    /// that a test only picks the shape. The sizes fix the distances used in the theory data below.
    /// </summary>
    private static GroundChecker Checker(HeadlessHost host, Transform? parent, Vector3 position, GroundChecker.CheckShape shape = GroundChecker.CheckShape.Sphere)
    {
        var obj = host.CreateObject("Checker", parent);
        obj.Transform.Position = position;
        var checker = obj.AddComponent<GroundChecker>();
        checker.checkMask = PhysicsWorld.AllLayers;
        checker.shape = shape;
        checker.checkRadius = 0.5f;
        checker.boxSize = new Vector3(0.5f);
        checker.capsuleRadius = 0.3f;
        checker.capsuleHeight = 2f;
        return checker;
    }

    /// <summary>
    /// A cube with 0.4 edges reaches 0.2 from its centre; placed 0.3 from a checker it spans 0.1 to
    /// 0.5 and so overlaps the 0.5 sphere.
    /// </summary>
    private static BoxCollider Box(HeadlessHost host, Vector3 position, int layer = 0, bool trigger = false)
    {
        var obj = host.CreateObject("Box");
        obj.Layer = layer;
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f);
        box.IsTrigger = trigger;
        return box;
    }

    [Fact]
    public void Overlaps_ignore_triggers_and_the_avatars_own_colliders()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Checkers", _ => { });
        var player = host.CreateObject("Player");
        player.AddComponent<Veltrane.VR.Locomotion.NonVrLocomotion>();
        // This sphere sits at the checker's own centre, so it would certainly be found if
        // colliders under the same player were not left out.
        var own = host.CreateObject("Own Part", player.Transform);
        own.AddComponent<SphereCollider>().Radius = 0.2f;
        var checker = Checker(host, player.Transform, Vector3.Zero);
        var trigger = Box(host, new Vector3(0.3f, 0f, 0f), trigger: true);
        host.StepFrame();

        checker.ForceUpdate();
        Assert.False(checker.IsColliding);
        Assert.Equal(0, checker.CollisionLayers);

        var solid = Box(host, new Vector3(-0.3f, 0f, 0f), layer: PhysicsLayers.MetalBar);
        host.StepFrame();
        checker.ForceUpdate();
        Assert.True(checker.IsColliding);
        Assert.Same(solid, Assert.Single(checker.Colliders));
        // CollisionLayers is a bit mask, so one hit on the MetalBar layer gives exactly that
        // layer's bit.
        Assert.Equal(1 << PhysicsLayers.MetalBar, checker.CollisionLayers);
        _ = trigger;
    }

    [Fact]
    public void The_mask_decides_and_layers_reflect_only_the_latest_update()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Checkers", _ => { });
        var checker = Checker(host, null, Vector3.Zero);
        var box = Box(host, new Vector3(0.3f, 0f, 0f), layer: PhysicsLayers.Tree);
        host.StepFrame();

        checker.RemoveLayer(PhysicsLayers.Tree);
        checker.ForceUpdate();
        Assert.False(checker.IsColliding);
        checker.AddLayer(PhysicsLayers.Tree);
        // Adding the layer twice must leave its bit set: toggling would clear it, and plain
        // addition would carry into the next layer's bit.
        checker.AddLayer(PhysicsLayers.Tree);
        checker.ForceUpdate();
        Assert.Equal(1 << PhysicsLayers.Tree, checker.CollisionLayers);

        box.SceneObject.Transform.Position = new Vector3(5f, 0f, 0f);
        host.StepFrame();
        checker.ForceUpdate();
        Assert.False(checker.IsColliding);
        Assert.Equal(0, checker.CollisionLayers);

        // The box is moved to the checker's centre and its layer is still in checkMask, so an
        // empty detectMask alone accounts for the miss.
        checker.detectMask = 0;
        box.SceneObject.Transform.Position = Vector3.Zero;
        host.StepFrame();
        checker.ForceUpdate();
        Assert.False(checker.IsColliding);
    }

    /// <summary>
    /// The ball has radius 0.05. The capsule's top end sphere is centred at y 0.7 (half of 2 less
    /// 0.3), and (0, 0.9, 0.2) lies 0.28 from it, inside 0.3. At x 0.55 the ball's near side is at
    /// 0.5, outside 0.3 but inside the doubled 0.6. For the box, 0.53 less 0.05 is 0.48 and hits,
    /// while 0.6 less 0.05 is 0.55 and misses, so boxSize acts as half extents of 0.5.
    /// </summary>
    [Theory]
    [InlineData(GroundChecker.CheckShape.Capsule, 0f, 0.9f, 0.2f, true)]   // inside the top end sphere
    [InlineData(GroundChecker.CheckShape.Capsule, 0.55f, 0f, 0f, false)]   // beyond the radius
    [InlineData(GroundChecker.CheckShape.Capsule, 0.55f, 0f, 0f, true, 2f)] // radius doubled
    [InlineData(GroundChecker.CheckShape.Box, 0.53f, 0f, 0f, true)]
    [InlineData(GroundChecker.CheckShape.Box, 0.6f, 0f, 0f, false)]
    public void Shapes_query_their_volume(GroundChecker.CheckShape shape, float x, float y, float z, bool hit, float multiplier = 1f)
    {
        using var host = new HeadlessHost();
        host.LoadScene("Checkers", _ => { });
        var checker = Checker(host, null, Vector3.Zero, shape);
        checker.RadiusMultiplier = multiplier;
        var obj = host.CreateObject("Ball");
        obj.Transform.Position = new Vector3(x, y, z);
        obj.AddComponent<SphereCollider>().Radius = 0.05f;
        host.StepFrame();
        checker.ForceUpdate();
        Assert.Equal(hit, checker.IsColliding);
    }

    [Fact]
    public void A_zone_box_ignores_rotation_and_parent_scale_and_offsets_unscaled()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        host.LoadScene("Zones", _ => { });
        var parent = host.CreateObject("Parent");
        parent.Transform.LocalScale = new Vector3(3f);
        var obj = host.CreateObject("Zone", parent.Transform);
        // The object stays inactive while its box and zone name are filled in, so the zone starts
        // with its final values. The zone is then activated before the registry that lists it.
        obj.SetActive(false);
        obj.Transform.LocalScale = new Vector3(2f);
        obj.Transform.Rotation = Quat.Euler(0f, 45f, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 1f, 1f);
        box.Center = new Vector3(0f, 1f, 0f);
        var zone = obj.AddComponent<Zone>();
        zone._zoneName = ZoneName.Toilet;
        var holder = host.CreateObject("Zones");
        holder.SetActive(false);
        var registry = holder.AddComponent<Zones>();
        registry._zones = [zone];
        obj.SetActive(true);
        holder.SetActive(true);

        Assert.Equal(new Vector3(0f, 1f, 0f), zone.Bounds.Center);
        // Size 1 times the object's own scale 2 gives 2, and half of that is 1; the parent's scale
        // of 3 does not enter. The centre stays at y 1 because the offset is not scaled.
        Assert.Equal(new Vector3(1f), zone.Bounds.Extents);
        Assert.False(box.Enabled);
        // The point is near a corner of the unrotated box. Its horizontal distance from the centre
        // is about 1.34 along the diagonal, where a box turned by 45 degrees would reach only 1,
        // so a hit shows that the rotation is ignored.
        Assert.True(registry.CheckZone(new Vector3(0.95f, 1.9f, 0.95f), [ZoneName.Toilet]));
        // The same point with an empty list of names: no allowed zone means not inside.
        Assert.False(registry.CheckZone(new Vector3(0.95f, 1.9f, 0.95f), []));
        // A name no zone registered is reported once and contains nothing.
        Assert.False(registry.CheckZone(new Vector3(0f, 1f, 0f), [ZoneName.ElephantZone]));
        Assert.False(registry.CheckZone(new Vector3(0f, 1f, 0f), [ZoneName.ElephantZone]));
        Assert.Equal(1, log.Count("No zone is registered as ElephantZone"));

        Assert.Null(registry.GetZone(ZoneName.MonkeyZone));
    }

    [Fact]
    public void Leaving_the_allowed_zones_calls_die_once_until_the_reset()
    {
        using var f = new PlayerFixture(zoneSize: new Vector3(6f, 8f, 6f));
        f.Settle();
        var deaths = 0;
        f.Damage.OnPostDeath += () => deaths++;
        f.Input.SetMovement(new Vector2(0f, 1f));
        f.Host.StepUntil(() => f.Body.IsDying, 400);
        Assert.True(f.Body.IsDying);
        // The zone is 6 deep, so its face lies at z 3; the extra 0.2 allows for movement between
        // crossing the face and the check.
        Assert.InRange(f.Position.Z, 3f, 3.2f);
        f.Input.SetMovement(Vector2.Zero);
        // Time for the whole death and respawn to pass, and for a wrongly repeated death to show
        // up in the count.
        f.Host.StepSeconds(1.5f);

        Assert.Equal(1, deaths);
        Assert.False(f.Body.IsDying);
        Assert.True(Vector3.Distance(Vector3.Zero, f.Position) < 0.1f, f.Position.ToString());
        Assert.True(new Vector2(f.Velocity.X, f.Velocity.Z).Length() < 0.01f);
    }

    [Fact]
    public void After_a_respawn_the_avatar_stands_still_facing_the_way_the_death_turned_it()
    {
        using var f = new PlayerFixture();
        f.Settle();
        var attacker = f.Host.CreateObject("Attacker");
        attacker.Transform.Position = new Vector3(-10f, 0.5f, 0f);

        // Running and turned the other way when the blow lands.
        f.Input.SetCamera(new Vector2(90f, 0f));
        f.Host.StepSeconds(0.5f);
        f.Input.SetCamera(Vector2.Zero);
        f.Input.SetMovement(new Vector2(0f, 1f));
        f.Host.StepFrames(20);
        f.Damage.HitFrom(attacker.Transform, 1f);
        f.Input.SetMovement(Vector2.Zero);
        f.Host.StepUntil(() => !f.Damage.IsDying, 200);
        f.Host.StepFrames(5);

        var forward = Vector3.Transform(Vector3.UnitZ, f.Root.Transform.Rotation);
        // The attacker stands at negative X, so facing it means forward is -X. The avatar keeps
        // that heading after the respawn, not the one the camera input gave it.
        Assert.True(Vector3.Distance(-Vector3.UnitX, forward) < 0.1f, forward.ToString());
        Assert.True(f.Velocity.Length() < 0.05f, f.Velocity.ToString());
        Assert.True(Vector3.Distance(Vector3.Zero, f.Position) < 0.1f, f.Position.ToString());
    }

    [Fact]
    public void A_death_without_an_attacker_respawns_facing_the_way_the_first_start_faced()
    {
        // The half turn makes the starting forward -Z, which differs from the default +Z, so a
        // respawn that merely reset the rotation would fail.
        using var f = new PlayerFixture(configure: root => root.Transform.Rotation = Quat.Euler(0f, 180f, 0f));
        f.Settle();
        f.Input.SetCamera(new Vector2(90f, 0f));
        f.Host.StepSeconds(1f);
        f.Input.SetCamera(Vector2.Zero);
        // With no attacker there is nothing to turn towards, so the heading must come from the
        // start and not from the camera turn made just before.
        f.Damage.Die(null);
        f.Host.StepUntil(() => !f.Damage.IsDying, 200);
        f.Host.StepFrames(5);

        var forward = Vector3.Transform(Vector3.UnitZ, f.Root.Transform.Rotation);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, forward) < 0.05f, forward.ToString());
    }

    [Fact]
    public void A_spawn_point_outside_the_zones_is_logged_once_and_never_loops_deaths()
    {
        using var log = Log.Capture();
        // The zone reaches 3 from the origin and the start is at x 20, so the avatar is outside
        // from its first step.
        using var f = new PlayerFixture(start: new Vector3(20f, 0f, 0f), zoneSize: new Vector3(6f, 8f, 6f));
        var deaths = 0;
        f.Damage.OnPostDeath += () => deaths++;
        f.Host.StepSeconds(3f);
        Assert.Equal(0, deaths);
        Assert.Equal(1, log.Count("[NonVrLocomotion] The avatar starts outside its allowed zones"));

        // Walking into the zone arms the check; leaving it again kills once.
        f.Rigidbody.Position = Vector3.Zero;
        f.Host.StepFrames(3);
        f.Rigidbody.Position = new Vector3(20f, 0f, 0f);
        f.Host.StepSeconds(3f);
        // Death returns the avatar to a spawn point that is itself outside, so a count of 1 after
        // three seconds shows that the check is not armed again there.
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void Missing_pieces_of_the_body_are_logged_and_nothing_throws()
    {
        using var log = Log.Capture();
        using var f = new PlayerFixture(withZones: false, configure: root =>
        {
            var body = root.GetComponent<Veltrane.VR.Locomotion.NonVrLocomotion>()!;
            body._playerCamera = null;
            body._forwardCollideChecker = null;
            // This checker exists but hangs under no part of the player, which is a different
            // fault from the missing references above and has its own warning.
            body.frontalWideCoolideChecker = root.Scene.CreateObject("Loose Checker").AddComponent<GroundChecker>();
        });
        f.Host.StepFrames(5);
        var warnings = string.Join("\n", log.Warnings);
        Assert.Contains("No zone registry is bound", warnings);
        Assert.Contains("\"Player\" has no camera pivot", warnings);
        Assert.Contains("\"Player\" has no forward checker", warnings);
        Assert.Contains("\"Loose Checker\" is not under the body", warnings);
        // Look, move and jump together push the body through the paths that would use the missing
        // camera and checkers.
        f.Input.SetCamera(new Vector2(10f, 10f));
        f.Input.SetMovement(new Vector2(0f, 1f));
        f.Input.PressJump();
        f.Host.StepFrames(30);
        Assert.Empty(log.Errors);
    }
}
