/*
 * Drives a pooled visitor with MoveTo over simulated frames and checks speed, arrival, turning and
 * detours by its measured position. Walker builds the ground, the path graph and the visitor,
 * Point makes a target, and the returned move handle tells when the routine has ended. Times are
 * counted in frames, 60 to the second. The last test needs no character and queries baked graphs
 * of the zoo layout directly.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Zoo.Content;
using Zoo.Content.Actors;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Pathfinding;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Actors;

public sealed class ActorLocomotionTests
{
    /// <summary>A flat ground, path finding over it, and one pooled visitor standing at the origin facing +z.</summary>
    private static (ActorWorld World, ActorBase Visitor, LocomotionAnimatorModule Locomotion) Walker(int count = 1)
    {
        var world = ActorWorld.Build((w, scene, _) =>
        {
            var ground = scene.CreateObject("Ground");
            ground.Layer = PhysicsLayers.Ground;
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
            var paths = scene.CreateObject("Paths").AddComponent<PathfindingService>();
            paths.graphs.Add(new GridGraphSettings { Bounds = Bounds.FromMinMax(new Vector3(-10f, -0.5f, -10f), new Vector3(10f, 3f, 10f)), GroundMask = 1 << PhysicsLayers.Ground });
            w.Pool._prefabs.Add(ActorTemplates.Visitor);
        });
        // Lets the scene start before the pool is asked for an item.
        world.Host.StepFrame();
        ActorBase? first = null;
        for (var i = 0; i < count; i++)
        {
            Assert.True(world.Pool.TryGet(new ActorTypes(1), out var item, false));
            item!.Transform.Position = new Vector3(i * 3f, 0f, 0f);
            // Has to come before Spawn, so that the actor starts in Idle and its own behaviour
            // does not compete with the moves under test.
            ActorPathTests.StandStill(item.ActorBase!);
            item.ActorBase!.Spawn(item.Transform, i);
            first ??= item.ActorBase;
        }

        world.Host.StepFrames(2);
        return (world, first!, first!.ActorInstaller!.GetModule<LocomotionAnimatorModule>()!);
    }

    /// <summary>
    /// Yaw is in degrees: 0 faces +Z and 90 faces +X.
    /// </summary>
    private static Transform Point(ActorWorld world, Vector3 position, float yaw)
    {
        var t = world.Scene.CreateObject("Target").Transform;
        t.Position = position;
        t.Rotation = Quat.Euler(0f, yaw, 0f);
        return t;
    }

    [Theory]
    [InlineData(0f, 1.5f)]
    [InlineData(1f, 3f)]
    public void A_steered_walk_covers_the_walk_or_run_speed_and_ends_on_the_point_facing_its_facing(float runFactor, float speed)
    {
        var (world, visitor, locomotion) = Walker();
        using var _ = world;
        locomotion.RunFactor = runFactor;
        var target = Point(world, new Vector3(0f, 0f, 12f), 90f);
        var move = locomotion.MoveTo(target, LocomotionType.Default, PathfindingType.Off);
        // The first two seconds leave the start of the movement out of the measurement. Even at 3
        // m/s the visitor covers at most 9 of the 12 metres by the end of the measured second, so
        // braking at the target does not disturb it either.
        world.Host.StepSeconds(2f);
        var z0 = visitor.Transform.Position.Z;
        world.Host.StepSeconds(1f);
        Assert.Equal(speed, visitor.Transform.Position.Z - z0, 1);

        // The limit of 1200 frames is 20 seconds, well above the 8 seconds that 12 metres take at
        // 1.5 m/s.
        world.Host.StepUntil(() => !move.IsRunning, 1200);
        Assert.False(move.IsRunning);
        world.Host.StepSeconds(1f); // the target stays set: the body is held on the point
        Assert.True(locomotion.IsNear(target, 0.02f), $"at {visitor.Transform.Position}");
        Assert.False(locomotion.IsMoving);
        // A dot product above 0.95 allows about 18 degrees of error.
        Assert.True(Vector3.Dot(visitor.Transform.Forward, Vector3.UnitX) > 0.95f, $"faces {visitor.Transform.Forward}");
    }

    [Fact]
    public void A_strafing_move_ends_half_a_second_after_arriving_and_a_move_without_waiting_ends_after_its_turn()
    {
        var (world, visitor, locomotion) = Walker();
        using var _ = world;
        var target = Point(world, new Vector3(0f, 0f, 3f), 0f);
        var move = locomotion.MoveTo(target, LocomotionType.Strafing, PathfindingType.Off);
        var arrived = world.Host.StepUntil(() => locomotion.IsNear(target), 600);
        // Counting starts at arrival, so the result is the time the move lingers: 30 frames give
        // 0.5.
        var ended = world.Host.StepUntil(() => !move.IsRunning, 600);
        Assert.True(arrived < 600);
        Assert.Equal(0.5f, ended / 60f, 1);

        // This point lies behind the visitor, so the move has to begin with a turn.
        var far = Point(world, new Vector3(0f, 0f, -6f), 0f);
        var quick = locomotion.MoveTo(far, LocomotionType.Default, PathfindingType.Off, waitForEnd: false);
        var turned = world.Host.StepUntil(() => !quick.IsRunning, 120);
        Assert.Equal(0.5f, turned / 60f, 1);
        Assert.False(locomotion.IsMoving);
        // With waitForEnd false the handle finishes after the turn, yet the target stays set, and
        // that is what keeps the body walking below.
        Assert.Same(far, locomotion.Target);
        var z = visitor.Transform.Position.Z;
        world.Host.StepSeconds(1f);
        Assert.True(visitor.Transform.Position.Z < z - 0.5f, "keeps walking toward the target");
    }

    [Fact]
    public void A_walk_on_a_path_goes_round_a_wall_and_a_target_off_every_graph_is_walked_to_straight()
    {
        var (world, visitor, locomotion) = Walker();
        using var _ = world;
        var wall = world.Scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 3f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 0.3f);
        // The graph was baked without the wall, so it must be baked again or the path would lead
        // straight through.
        PathfindingService.Of(world.Host.Host)!.Bake();
        var target = Point(world, new Vector3(0f, 0f, 6f), 0f);
        var move = locomotion.MoveTo(target);
        var minX = 0f;
        var maxX = 0f;
        // The condition runs once per frame and doubles as a recorder of the sideways extremes.
        // The wall spans -2 to 2 on X, so a detour has to exceed one of these.
        world.Host.StepUntil(() =>
        {
            minX = MathF.Min(minX, visitor.Transform.Position.X);
            maxX = MathF.Max(maxX, visitor.Transform.Position.X);
            return !move.IsRunning;
        }, 1800);
        Assert.True(locomotion.IsNear(target, 0.02f));
        Assert.True(maxX > 2f || minX < -2f, $"went round the wall ({minX}..{maxX})");

        // Z 25 is far outside the graph. The path then reports an error and holds no points, and
        // steering falls back to the target itself.
        var outside = Point(world, new Vector3(0f, 0f, 25f), 0f);
        locomotion.MoveTo(outside);
        world.Host.StepSeconds(3f);
        var path = locomotion.PathCalculator!.Path!;
        Assert.True(path.error);
        Assert.Empty(path.vectorPath);
        Assert.True(visitor.Transform.Position.Z > 7f, "heads straight for the target");
    }

    [Fact]
    public void Graph_one_answers_a_point_on_the_bars_with_a_node_inside_the_cage()
    {
        using var host = new HeadlessHost();
        host.LoadScene("zoo layout", scene => ZooLayout.Build(scene));
        host.StepFrame();
        var paths = host.CreateObject("Paths").AddComponent<PathfindingService>();
        // The order matters: the position in this list is the graph number used in the queries
        // below.
        paths.graphs.Add(new GridGraphSettings { Bounds = ZooActors.VisitorGrounds, GroundMask = 1 << PhysicsLayers.Ground });
        paths.graphs.Add(new GridGraphSettings { Bounds = ZooActors.CageFloor, GroundMask = 1 << PhysicsLayers.Ground });
        paths.Bake();

        // The query point lies on the plane of the bars and 1.2 metres up. The answer must drop to
        // the floor and land on the cage side, at positive Z.
        var node = paths.GetNearest(new Vector3(0.15f, 1.2f, 0f), 1);
        Assert.True(node.IsValid);
        Assert.InRange(node.Position.Z, 0.05f, 0.6f);
        Assert.Equal(0f, node.Position.Y, 2);
        // The lower bounds show that baking found floor; on an empty graph the blocked cell below
        // would prove nothing.
        Assert.True(paths.Graphs[0].WalkableCount > 1000);
        Assert.True(paths.Graphs[1].WalkableCount > 500);
        var (bx, bz) = paths.Graphs[1].CellOf(ZooLayout.ToiletSeat.Center);
        Assert.False(paths.Graphs[1].IsWalkable(bx, bz));
    }
}
