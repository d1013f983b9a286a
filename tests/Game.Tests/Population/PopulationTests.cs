/*
 * Exercises how characters are spawned, counted and found. The first two tests build a small world
 * whose pool holds chosen prefabs and drive the spawner with short periods or direct calls. The
 * others load the real zoo scene, either to measure one hand-placed character against the player's
 * eye and the cage, or to check which objects the scene's container hands to the quests. Frames
 * must be stepped between arranging and asserting, because spawning runs over time and the cage
 * count is taken per frame.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.Zoo.Actors;
using Zoo.Content.Actors;
using Zoo.Content.Scenes;
using Zoo.Engine;
using Zoo.Game.Tests.Actors;

namespace Zoo.Game.Tests.Population;

public sealed class PopulationTests
{
    [Fact]
    public void Swat_is_sent_only_for_the_spawners_own_police_officer_and_shares_the_visitors_index()
    {
        using var world = ActorWorld.Build((w, _, _) => w.Pool._prefabs.AddRange(new[] { ActorTemplates.Visitor, ActorTemplates.Police, ActorTemplates.Swat }));
        world.Host.StepFrame();
        foreach (var (_, items) in world.Pool.GetAllItems())
        {
            foreach (var item in items)
            {
                // Pooled characters are stilled before any is spawned, so their own walking does
                // not disturb the counts below.
                ActorPathTests.StandStill(item.ActorBase!);
            }
        }

        var spawn = world.Scene.CreateObject("spawn").Transform;
        world.Points._spawnPoints = [spawn];
        // With one spawn point and no cooldown, all three spawns can use the same place in quick
        // succession.
        world.Points._spawnPointCooldown = 0f;
        var lifecycle = world.Lifecycle;
        // Equal bounds fix the period at 0.05 s, so the one second stepped below has room for
        // about 20 attempts and the cap of two, not time, is what stops the visitors.
        lifecycle._spawnPeriod = new Vector2(0.05f, 0.05f);
        lifecycle._policeActorTypes = BitFlags.Of(ActorKind.Police);
        lifecycle._swatActorTypes = BitFlags.Of(ActorKind.Swat);
        lifecycle._includedActorTypes = BitFlags.Of(ActorKind.Visitor);
        lifecycle._maxClientActorsCount = 2;
        var spawned = new List<ActorBase>();
        lifecycle.OnActorSpawn += spawned.Add;
        world.Host.StepSeconds(1f);

        Assert.NotNull(lifecycle.Police);
        Assert.Equal(1, lifecycle.PoliceCounter);
        Assert.Equal(2, world.Pool.GetBusyCountByTypes(lifecycle._includedActorTypes));
        // The officer has a counter of its own: three spawns are announced, but only the two
        // visitors count here.
        Assert.Equal(2, lifecycle.ActorCounter);
        Assert.Equal(3, spawned.Count);

        var swat = lifecycle._swatActorTypes;
        // Neither a visitor's knockout nor the officer's attack calls Swat; it takes both the
        // right character and the right event.
        world.Events.Raise(spawned.First(a => a != lifecycle.Police!.ActorBase), ActorEventType.Knockout);
        world.Events.Raise(lifecycle.Police!.ActorBase!, ActorEventType.Attack);
        Assert.Equal(0, world.Pool.GetBusyCountByTypes(swat));
        world.Events.Raise(lifecycle.Police!.ActorBase!, ActorEventType.Knockout);
        Assert.Equal(1, world.Pool.GetBusyCountByTypes(swat));
        // Swat raises the visitors' counter from 2 to 3, past the cap of two set above.
        Assert.Equal(3, lifecycle.ActorCounter);
    }

    [Fact]
    public void An_exhausted_pool_or_no_spawn_point_out_of_its_cooldown_spawns_nothing_and_loses_no_one()
    {
        using var world = ActorWorld.Build((w, _, _) => w.Pool._prefabs.Add(ActorTemplates.Visitor));
        world.Host.StepFrame();
        world.Points._spawnPoints = [world.Scene.CreateObject("spawn").Transform];
        var counter = 0;
        var kinds = BitFlags.Of(ActorKind.Visitor);

        // Every stamp starts at 0: nothing spawns through the cooldown during the first five seconds.
        Assert.Null(world.Lifecycle.TrySpawn(kinds, ref counter, false));
        Assert.Equal(0, counter);
        Assert.Equal(0, world.Pool.GetBusyCount());
        // Only the visitor prefab was added to this pool, so a request for Swat finds no character
        // to hand out.
        Assert.Null(world.Lifecycle.TrySpawn(BitFlags.Of(ActorKind.Swat), ref counter, true));
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(4.01f, false)]
    public void The_nearest_character_counts_within_four_metres_and_is_kept_when_none_qualifies(float distance, bool counts)
    {
        using var host = new HeadlessHost();
        SceneCatalog.RegisterAll(host.Host.Scenes);
        host.Host.Scenes.LoadScene(SceneCatalog.ZooIndex);
        // Switching the spawner off leaves the character taken by hand below as the only
        // candidate.
        host.Scene.FindObjectOfType<ActorsLifecycle>()!.SceneObject.SetActive(false);
        host.StepFrame();
        var pool = host.Scene.FindObjectOfType<ActorPooling>()!;
        var nearest = host.Scene.FindObjectOfType<NearestToPlayerActor>()!;
        var inCage = host.Scene.FindObjectOfType<ActorsInCage>()!;
        Assert.True(pool.TryGet(new ActorTypes(ActorKind.Visitor), out var item, false));
        var actor = item!.ActorBase!;
        ActorPathTests.StandStill(actor);
        var at = host.CreateObject("at").Transform;
        // The eye below is at the same Z and 1.6 higher. At 4 the straight line to the feet would
        // be about 4.31, yet the character counts, so the height difference is not part of the
        // limit.
        at.Position = new Vector3(distance, 0f, -8f);
        actor.Spawn(at, 0);
        host.StepFrame();

        var eye = new Vector3(0f, 1.6f, -8f);
        nearest.Evaluate(eye, Vector3.UnitX);
        Assert.Equal(counts ? actor : null, nearest.NearestActor);
        // Looking the opposite way, no character qualifies: one found before is kept, while at
        // 4.01 there was none to keep and the answer stays null.
        nearest.Evaluate(eye, -Vector3.UnitX);
        Assert.Equal(counts ? actor : null, nearest.NearestActor);

        // Counted once a frame: a character that leaves the cage between two calls still counts in that frame.
        Assert.Equal(0, inCage.GetCount());
        host.StepFrame();
        var root = actor.ActorInstaller!.GetModule<AnimatorModule>()!.Root;
        root.Position = new Vector3(0f, 0f, 4f);

        // The little monkeys ask for the count every frame, so it is taken in the next one.
        host.StepFrame();
        Assert.Equal(1, inCage.GetCount());
        Assert.True(inCage.GetAny(out var any));
        Assert.Same(actor, any);
        root.Position = new Vector3(0f, 0f, -8f);
        Assert.Equal(1, inCage.GetCount());
    }

    [Fact]
    public void The_zoo_binds_the_spawner_for_the_quests_and_the_pool_as_the_roster()
    {
        using var host = new HeadlessHost();
        SceneCatalog.RegisterAll(host.Host.Scenes);
        host.Host.Scenes.LoadScene(SceneCatalog.ZooIndex);
        host.StepFrame();
        var container = host.Scene.FindObjectOfType<Zoo.Engine.Injection.SceneContext>()!.Container;
        var lifecycle = host.Scene.FindObjectOfType<ActorsLifecycle>()!;
        // Identity matters here: quests that listen to another instance would not hear of the
        // spawns this one makes.
        Assert.Same(lifecycle, container.Resolve<global::Quests.IActorSpawnEvents>());
        Assert.Same(lifecycle, host.Scene.FindObjectOfType<global::Quests.QuestSceneServices>()!.ActorSpawns);
        Assert.Same(host.Scene.FindObjectOfType<ActorPooling>(), container.Resolve<global::Quests.IActorRoster>());
    }
}
