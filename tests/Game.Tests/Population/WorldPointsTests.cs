/*
 * Covers how characters claim and give back the places they stand at: spawn points with a
 * cooldown, observe points shared between two sides, and interactive points at the cage front with
 * a limit of three. Most tests start from one fixture of mirrored sides and plain characters, then
 * take and release points directly. A taken point is tied to its character until that character
 * releases it, takes another or despawns, so each test's order of takes and releases decides what
 * is free next.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.Zoo.Actors;
using Zoo.Engine;
using Zoo.Game.Tests.Actors;

namespace Zoo.Game.Tests.Population;

public sealed class WorldPointsTests
{
    private static Transform Point(ActorWorld world, string name, Vector3 at)
    {
        var point = world.Scene.CreateObject(name).Transform;
        point.Position = at;
        return point;
    }

    /// <summary>
    /// Builds two sides mirrored about X = 0, with four interactive points in all, one more than
    /// the cage-front limit and one fewer than the default five characters. The caller owns the
    /// returned world and must dispose it, which the tests do through a second using variable
    /// because a deconstructed tuple cannot be declared with using.
    /// </summary>
    private static (ActorWorld World, ActorWorldPoints Points, ActorBase[] Actors) Fixture(int actors = 5)
    {
        var world = ActorWorld.Build();
        world.Host.StepFrame();
        var points = world.Points;
        points._spawnPoints = [Point(world, "s0", new Vector3(-19f, 0f, -4f)), Point(world, "s1", new Vector3(19f, 0f, -4f))];
        points._north = new ActorWorldSide
        {
            _observePoints = [Point(world, "no0", new Vector3(-3f, 0f, -2.5f)), Point(world, "no1", new Vector3(-2f, 0f, -2.5f))],
            _interactivePoints = [Point(world, "ni0", new Vector3(-2f, 0f, -0.5f)), Point(world, "ni1", new Vector3(-1f, 0f, -0.5f))],
        };
        points._south = new ActorWorldSide
        {
            _observePoints = [Point(world, "so0", new Vector3(3f, 0f, -2.5f)), Point(world, "so1", new Vector3(2f, 0f, -2.5f))],
            _interactivePoints = [Point(world, "si0", new Vector3(2f, 0f, -0.5f)), Point(world, "si1", new Vector3(1f, 0f, -0.5f))],
        };
        var list = Enumerable.Range(0, actors).Select(i => (ActorBase)world.Character<PlainActor>("a" + i)).ToArray();
        return (world, points, list);
    }

    [Fact]
    public void Spawn_points_rest_five_seconds_from_the_start_and_after_each_use()
    {
        var (world, points, _) = Fixture();
        using var _w = world;
        Assert.Null(points.GetSpawnPoint());
        // Slightly more than five seconds, so frame rounding cannot leave the points still
        // resting.
        world.Host.StepSeconds(5.05f);
        var first = points.GetSpawnPoint();
        var second = points.GetSpawnPoint();
        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        // Both points have just been used and rest again, yet the next line shows that leaving by
        // one does not wait for the cooldown.
        Assert.Null(points.GetSpawnPoint());
        Assert.NotNull(points.GetDespawnPoint());
        world.Host.StepSeconds(5.05f);
        Assert.NotNull(points.GetSpawnPoint());
    }

    [Fact]
    public void Points_are_held_once_the_tie_goes_south_and_the_cage_front_limit_holds_unless_ignored()
    {
        var (world, points, a) = Fixture();
        using var _w = world;
        var raised = 0;
        points.OnInteractionAdd += () => raised++;

        // Equal distances to the nearest free point of each side: the south one.
        var tie = points.TakeNearestInteractivePoint(a[0], Vector3.Zero, false);
        // Both si1 and ni1 lie about 1.12 from the origin, and the other two about 2.06, so only
        // the tie rule separates the nearest pair.
        Assert.Equal("si1", tie!.SceneObject.Name);
        // Taking a point also records it on the character, which is where a later return to the
        // last point can find it.
        Assert.Same(tie, a[0].GetTemp<Transform>(ActorTempValues.LastStayPoint));
        Assert.NotNull(points.TakeNearestInteractivePoint(a[1], Vector3.Zero, false));
        Assert.NotNull(points.TakeNearestInteractivePoint(a[2], Vector3.Zero, false));
        Assert.Equal(3, raised);

        // Three held: the limit answers none and raises nothing; ignoring it still gives the last free point.
        Assert.Null(points.TakeNearestInteractivePoint(a[3], Vector3.Zero, false));
        Assert.Equal(3, raised);
        Assert.NotNull(points.TakeNearestInteractivePoint(a[3], Vector3.Zero, true));
        Assert.Equal(4, points.GetBusyInteractivePointsCount());
        // Ignoring the limit does not create places: all four points are held, so the fifth
        // character gets none.
        Assert.Null(points.TakeNearestInteractivePoint(a[4], Vector3.Zero, true));

        // Releasing frees the point and the place in the list; a character holding nothing changes nothing.
        points.ReleasePoint(a[0]);
        points.ReleasePoint(a[0]);
        Assert.Equal(3, points.GetBusyInteractivePointsCount());
        Assert.DoesNotContain(a[0], points.ActorsInInteraction);
        Assert.Equal(3, points.ActorsInInteraction.Count);
    }

    [Fact]
    public void A_character_is_listed_once_among_the_interacting_and_holds_one_point()
    {
        var (world, points, a) = Fixture();
        using var _w = world;
        var first = points.TakeNearestInteractivePoint(a[0], Vector3.Zero, false);
        var second = points.TakeNearestInteractivePoint(a[0], Vector3.Zero, false);
        // The held point is not free even to its own holder, so the second call gives a different
        // one and the first is given up, leaving one busy point.
        Assert.NotSame(first, second);
        Assert.Single(points.ActorsInInteraction);
        Assert.Equal(1, points.GetBusyInteractivePointsCount());
        points.ReleasePoint(a[0]);
        Assert.Empty(points.ActorsInInteraction);
    }

    [Fact]
    public void Observe_points_balance_the_sides_and_the_last_point_is_lost_to_another()
    {
        var (world, points, a) = Fixture();
        using var _w = world;

        // No side busier: the tie gives south; then north is the freer one.
        var p0 = points.TakeObservePoint(a[0], false);
        Assert.Contains(p0, points.South.ObservePoints);
        var p1 = points.TakeObservePoint(a[1], false);
        Assert.Contains(p1, points.North.ObservePoints);

        points.ReleasePoint(a[0]);
        Assert.Same(p0, points.TakePoint(a[2], p0));
        // The first character still remembers this point but may not have it while another holds
        // it. The failed try does not erase the memory, since the same call succeeds once the
        // holder lets go.
        Assert.Null(points.TakeLastPoint(a[0]));
        points.ReleasePoint(a[2]);
        Assert.Same(p0, points.TakeLastPoint(a[0]));
    }

    [Fact]
    public void A_despawned_zoo_character_gives_up_its_point_and_its_place_at_the_cage_front()
    {
        using var world = ActorWorld.Build((w, _, _) => w.Pool._prefabs.Add(global::Zoo.Content.Actors.ActorTemplates.Visitor));
        world.Host.StepFrame();
        var bar = world.Scene.CreateObject("bar").Transform;
        // The bar is the only interactive point on this side, so the take below can be checked
        // against it by identity.
        world.Points._north = new ActorWorldSide { _interactivePoints = [bar] };
        Assert.True(world.Pool.TryGet(new ActorTypes(1), out var item, false));
        var actor = (ActorZoo)item!.ActorBase!;
        Actors.ActorPathTests.StandStill(actor);
        actor.Spawn(null, 0);
        world.Host.StepFrame();
        Assert.Same(bar, world.Points.TakeNearestInteractivePoint(actor, Vector3.Zero, false));

        // The test makes no release call itself: despawning alone must free the point, clear the
        // interacting list and return the item to the pool. Otherwise a reused character would
        // keep a place at the cage front blocked.
        actor.Despawn();
        Assert.False(world.Points.IsBusy(bar));
        Assert.Empty(world.Points.ActorsInInteraction);
        Assert.True(world.Pool.IsFree(item));
    }
}
