/*
 * Checks crawling and flying bugs from leaving the pool to returning to it: stun, crawling,
 * riding, being held, squashing, hits, refilling behind the player, leaving an area and upsetting
 * a visitor. Most tests build a small item world through World, take a beetle with Beetle, then
 * advance simulated time and compare its state just before and just after an expected change.
 * Lifecycle adds the component that keeps a number of bugs out. The visitor test loads the whole
 * zoo scene instead, because it needs an actor with its installed modules. A bug's death or
 * departure is read from its object going inactive.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.VR.Locomotion;
using Veltrane.Zoo;
using Zoo.Content.Items;
using Zoo.Content.Props;
using Zoo.Content.Scenes;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Items.Creatures;

/// <summary>The crawling bugs, their deaths, the characters they crawl on and the lifecycle that keeps them about.</summary>
public sealed class BugsTests
{
    // The item world with the creatures and a player's head at the origin looking down +z.
    private static ItemWorld World(out Transform head) => World(out head, _ => { });

    /// <summary>
    /// The extra callback runs last in the build, after the player, the distance checks and the
    /// culling are bound, so a test can add its own objects and bindings before the world is
    /// returned.
    /// </summary>
    private static ItemWorld World(out Transform head, Action<ItemWorld> extra)
    {
        // A lambda cannot capture an out parameter, so the head is kept in a local and copied to
        // the parameter once the build has run the callback.
        Transform? playerHead = null;
        var world = ItemWorld.Build(w =>
        {
            w.Pickups._prefabs.AddRange(CreatureItems.All());
            var player = w.Scene.CreateObject("Player");
            var body = player.AddComponent<TestPlayerBody>();
            var rig = player.AddComponent<LocomotionRig>();
            playerHead = w.Scene.CreateObject("Head", player.Transform).Transform;
            playerHead.Position = new Vector3(0f, 1.5f, 0f);
            rig.headTransform = playerHead;
            body.Rig = rig;
            w.Bindings.Bind<ILocomotion>(body);
            w.Bindings.Bind(w.Scene.CreateObject("Distance Checks").AddComponent<DistanceCheckSystem>());
            w.Bindings.Bind(w.Scene.CreateObject("Culling").AddComponent<CullingGroupSystem>());
            w.Bindings.BindNull<IHandsGrabber>(new TestHands(), "no player's hands in this scene");
            extra(w);
        });
        head = playerHead!;
        return world;
    }

    /// <summary>
    /// Takes a bug from the pool and puts it at rest at the given point. The transform and the
    /// rigidbody are both given the position, so that neither keeps an earlier one, and the
    /// velocity is cleared so the bug does not start out moving.
    /// </summary>
    private static Bug Beetle(ItemWorld world, Vector3 at)
    {
        Assert.True(world.Pickups.TryGet(PickupKind.Bug, out var item, true));
        item!.Transform.SetPositionAndRotation(at, Quaternion.Identity);
        var body = item.GetComponent<Rigidbody>()!;
        body.Position = at;
        body.Velocity = Vector3.Zero;
        return item.GetComponent<Bug>()!;
    }

    [Fact]
    public void A_beetle_on_the_floor_lies_stunned_for_a_second_then_crawls_along_it_as_a_kinematic_trigger()
    {
        using var world = World(out _);
        var bug = Beetle(world, new Vector3(0f, 0.02f, 3f));
        bug._idleChance = int.MaxValue;
        // The checks sit either side of the one-second stun: at 0.8 s the bug is still a dynamic
        // body, and at 0.8 + 0.5 = 1.3 s it must have switched to crawling.
        world.Headless.StepSeconds(0.8f);
        Assert.False(bug.IsCrawling);
        Assert.False(bug._rigidbody!.IsKinematic);

        world.Headless.StepSeconds(0.5f);
        Assert.True(bug.IsCrawling);
        Assert.True(bug._rigidbody.IsKinematic);
        Assert.All(bug._colliders, c => Assert.True(c.IsTrigger));
        var start = bug.Transform.Position;
        world.Headless.StepSeconds(3f);
        var moved = Vector3.Distance(start, bug.Transform.Position);
        Assert.True(moved > 0.1f, $"it crawled {moved} m");
        Assert.InRange(bug.Transform.Position.Y, -0.01f, 0.02f);
        // A dot product of 0.95 between two unit vectors is a tilt of about 18 degrees, so small
        // wobbles pass and a bug on its side fails.
        Assert.True(Vector3.Dot(bug.Transform.Up, Vector3.UnitY) > 0.95f, "it stays on its feet");
    }

    [Fact]
    public void A_beetle_crawls_up_onto_a_box_and_rides_on_a_moving_body_without_idling()
    {
        using var world = World(out _);
        var box = world.Box("Crate", new Vector3(0f, 0.2f, 0.5f));
        box.IsKinematic = true;
        box.Transform.LocalScale = new Vector3(0.4f, 0.4f, 0.4f);
        // The crate is centred at 0.2 m and scaled to 0.4 m, so its top lies at 0.4 m and the
        // beetle starts 1 mm above it.
        var bug = Beetle(world, new Vector3(0f, 0.401f, 0.5f));
        world.Headless.StepSeconds(1.2f);
        Assert.True(bug.IsCrawling);

        // The crate moves off: the beetle goes with it and never stands still on it.
        for (var i = 0; i < 180; i++)
        {
            // Each step shifts the crate by 0.5 / 60 m, about 8 mm, and 180 steps add up to 1.5 m.
            // A beetle that did not ride along would be far outside the bounds tested at the end.
            box.MovePosition(box.Position + new Vector3(0.5f / 60f, 0f, 0f));
            world.Step();
            // Tested on every step, because a short idle in the middle of the ride would not show
            // in the final position. Steps in which the beetle is not crawling pass.
            Assert.False(bug.IsCrawling && bug.IsIdle);
        }

        // Still on the crate (its top or a side it crawled over to), 1.5 m from where it boarded.
        var onCrate = new Bounds(box.Position, new Vector3(0.46f));
        // The bounds are 0.46 m against a crate of 0.4 m, which leaves room for a beetle clinging
        // to the outside of a face.
        Assert.True(onCrate.Contains(bug.Transform.Position), $"left behind at {bug.Transform.Position}, the crate at {box.Position}");
    }

    [Fact]
    public void A_beetle_in_the_hand_goes_where_the_hand_carries_it_and_crawls_again_a_second_after_it_is_let_go()
    {
        using var world = World(out _);
        var bug = Beetle(world, new Vector3(0f, 0.02f, 3f));
        world.Headless.StepSeconds(1.2f);
        Assert.True(bug.IsCrawling);

        // Taken up as the desktop hand takes things: kinematic, carried by its transform. Its colliders are
        // triggers while held, so a body left to fall would drop through the floor.
        var hands = new TestHands();
        bug._pickup!.MainGrip!.GrabRight(hands);
        var at = new Vector3(0f, 0.8f, 3f);
        for (var i = 0; i < 60; i++)
        {
            // The position is written again before each step, as a carrying hand would do it. The
            // beetle must still be there after the step, so neither gravity nor its own crawling
            // may move it while it is held.
            bug.Transform.Position = at;
            world.Step();
        }

        Assert.True(bug._rigidbody!.IsKinematic);
        Assert.True(Vector3.Distance(at, bug.Transform.Position) < 0.01f, $"it fell out of the hand to {bug.Transform.Position}");

        // Letting go at 0.8 m starts the stun afresh. After 0.8 s the beetle must have dropped to
        // the floor without crawling yet, and after 0.8 + 0.6 = 1.4 s it must be crawling again.
        bug._pickup.MainGrip.DropRight();
        world.Headless.StepSeconds(0.8f);
        Assert.False(bug.IsCrawling);
        Assert.InRange(bug.Transform.Position.Y, -0.03f, 0.1f);
        world.Headless.StepSeconds(0.6f);
        Assert.True(bug.IsCrawling);
    }

    public static TheoryData<string, float, bool> Slaps => new()
    {
        // case, downward speed of the hand (m/s), squashed
        { "a slap from above at 2 m/s", 2f, true },
        { "a hand laid on it at 0.3 m/s", 0.3f, false },
    };

    [Theory]
    [MemberData(nameof(Slaps))]
    public void A_body_coming_down_on_a_crawling_beetle_at_1_m_s_or_more_squashes_it(string @case, float speed, bool squashed)
    {
        using var world = World(out _);
        var bug = Beetle(world, new Vector3(0f, 0.02f, 3f));
        world.Headless.StepSeconds(1.2f);
        Assert.True(bug.IsCrawling);
        // A hand driven down onto it (kinematic, as a hand or a foot is moved), stopping at the floor.
        var hand = world.Box("Hand", bug.Transform.Position + new Vector3(0f, 0.1f, 0f));
        hand.Transform.LocalScale = new Vector3(0.08f, 0.04f, 0.1f);
        hand.IsKinematic = true;
        for (var i = 0; i < 30; i++)
        {
            // Lowers the hand by speed / 60 a step and stops it at 0.021 m, where its 0.04 m
            // height just clears the floor. From about 0.1 m above the beetle, 2 m/s (33 mm a
            // step) gets down in about 3 steps and 0.3 m/s (5 mm a step) in about 20, so both rows
            // finish within the 30 steps.
            var y = MathF.Max(0.021f, hand.Position.Y - (speed / 60f));
            // The hand follows the beetle's X and Z, so a beetle that crawls on cannot slip out
            // from under it and pass as not squashed.
            hand.MovePosition(new Vector3(bug.Transform.Position.X, y, bug.Transform.Position.Z));
            world.Step();
        }

        Assert.True(squashed == !bug.SceneObject.ActiveSelf, @case);
    }

    [Fact]
    public void A_hit_kills_a_beetle_and_sends_it_back_to_its_pool()
    {
        using var world = World(out _);
        var bug = Beetle(world, new Vector3(0f, 0.02f, 3f));
        // Two steps are far less than the one-second stun, so the hit reaches a beetle that has
        // not begun to crawl and must kill it all the same.
        world.Step(2);
        bug.GetComponent<HitReciever>()!.Hit(null, bug.Transform.Position, Vector3.UnitY);
        world.Step();
        Assert.False(bug.SceneObject.ActiveSelf);
        Assert.True(world.Pickups.IsFree(bug.GetComponent<PickupPoolingItem>()!));
    }

    /// <summary>
    /// Builds a bug lifecycle with the given count and spawn points. The object stays inactive
    /// while its fields are set, so the component first becomes active with its full setup. A null
    /// include leaves the component's own default kinds in place.
    /// </summary>
    private static BugsLifecycle Lifecycle(ItemWorld world, int max, Vector3[] points, BitFlags? include = null)
    {
        var obj = world.Scene.CreateObject("Bugs");
        obj.SetActive(false);
        var bugs = obj.AddComponent<BugsLifecycle>();
        bugs._maxCount = max;
        if (include is { } kinds)
        {
            bugs._includedBugTypes = kinds;
        }

        bugs._spawnPoints = points.Select(p =>
        {
            var t = world.Scene.CreateObject("Point", obj.Transform).Transform;
            t.Position = p;
            return t;
        }).ToArray();
        obj.SetActive(true);
        return bugs;
    }

    [Fact]
    public void The_lifecycle_keeps_its_count_behind_the_player_counting_only_bug_kinds_and_refills_after_a_smash()
    {
        // The capture has to start before the world is built and the lifecycle runs, since the
        // test later counts how often a message was logged.
        using var log = Log.Capture();
        using var world = World(out _);

        // Dung lying about is no bug: with every kind included (the default) it neither counts nor spawns.
        for (var i = 0; i < 3; i++)
        {
            Assert.True(world.Pickups.TryGet(PickupKind.Dung, out _, true));
        }

        var bugs = Lifecycle(world, 4, [new Vector3(2f, 0.05f, 3f), new Vector3(-2f, 0.05f, -3f)]);
        world.Step(20);
        Assert.Equal(4, world.Pickups.GetBusyCountByTypes(BitFlags.Of(PickupKind.Bug, PickupKind.FlyingBug)));
        // Counter is a running total of bugs brought out, not the number alive: it reads 4 here
        // and 5 after the refill, while the busy count is 4 both times.
        Assert.Equal(4, bugs.Counter);
        Assert.Equal(1, log.Count("are no bugs"));
        Assert.True(bugs.BugTypes.HasFlagByIndex((int)PickupKind.Bug) && !bugs.BugTypes.HasFlagByIndex((int)PickupKind.Dung));

        // All of them came out behind the player (the point at -z; the head looks down +z).
        var busy = new List<PickupPoolingItem>();
        foreach (var (kind, items) in world.Pickups.GetAllItems())
        {
            if (kind.Value is (int)PickupKind.Bug or (int)PickupKind.FlyingBug)
            {
                // The pool's lists also hold items that are not in use, so those are filtered out;
                // their positions say nothing about where bugs spawn.
                busy.AddRange(items.Where(i => i.SceneObject.ActiveSelf));
            }
        }

        Assert.All(busy, b => Assert.True(b.Transform.Position.Z < 0f, $"spawned at {b.Transform.Position}"));

        // Killing one bug leaves three, and within three steps the lifecycle must bring out one
        // more.
        busy[0].GetComponent<HitReciever>()!.Hit(null, busy[0].Transform.Position, Vector3.UnitY);
        world.Step(3);
        Assert.Equal(4, world.Pickups.GetBusyCountByTypes(bugs.BugTypes));
        Assert.Equal(5, bugs.Counter);
    }

    [Fact]
    public void With_every_spawn_point_in_view_no_bug_comes_out_and_the_pool_keeps_them_free()
    {
        using var log = Log.Capture();
        using var world = World(out _);
        // Both points lie at z = +3, in front of a head that looks down +z, so neither may be
        // used.
        var bugs = Lifecycle(world, 4, [new Vector3(1f, 0.05f, 3f), new Vector3(-1f, 0.05f, 3f)], BitFlags.Of(PickupKind.Bug));
        world.Step(30);
        Assert.Equal(0, world.Pickups.GetBusyCountByType(PickupKind.Bug));
        Assert.Equal(0, bugs.Counter);
        // The lifecycle runs for 30 steps without finding a point, yet the message must appear
        // once and not on every step.
        Assert.Equal(1, log.Count("No bug spawn point lies behind the player"));
    }

    [Fact]
    public void A_bug_outside_its_area_leaves_once_the_player_looks_away()
    {
        using var world = World(out var head);
        var areaObject = world.Scene.CreateObject("Area");
        areaObject.Transform.Position = new Vector3(0f, 1f, 3f);
        // Centred at z = 3 with a depth of 2, the area covers z from 2 to 4. The beetle starts
        // inside at z = 3 and is later put at z = 6, which is 2 m beyond the edge.
        areaObject.Transform.LocalScale = new Vector3(4f, 2f, 2f);
        var area = areaObject.AddComponent<DistanceCheckArea>();
        area.AreaFormType = AreaFormType.Box;
        area.AreaZoneType = AreaZoneKind.PlayerCage;
        world.Step(2);
        var bug = Beetle(world, new Vector3(0f, 0.02f, 3f));
        world.Step(10);
        // Kinematic and barred from moving, the beetle stays where the test puts it, so its
        // distance from the area and its place in the player's view do not change by themselves.
        bug._rigidbody!.IsKinematic = true;
        bug.CanMove = false;
        bug._rigidbody.Position = new Vector3(0f, 0.02f, 6f);
        bug.Transform.Position = new Vector3(0f, 0.02f, 6f);
        world.Step(10);
        Assert.False(bug.GetComponent<BugZoneChecker>()!.InArea);
        Assert.True(bug.SceneObject.ActiveSelf, "it stays while the player sees it");

        // Half a turn points the head at -z and puts the beetle at z = 6 behind it. Nothing else
        // changes, so the view alone decides that it leaves now.
        head.Rotation = Quat.Euler(0f, 180f, 0f);
        world.Step(2);
        Assert.False(bug.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_flying_bug_outside_its_zone_steers_back_into_it()
    {
        Veltrane.Zoo.Actors.Zones zones = null!;
        SceneObject zone = null!;
        // The callback fills zones and zone while World runs, so both are set by the time the
        // lines after this call use them.
        using var world = World(out _, w =>
        {
            zone = w.Scene.CreateObject("Cage Zone");
            zone.Transform.Position = new Vector3(0f, 1f, 0f);
            zone.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 4f);
            var z = zone.AddComponent<Veltrane.Zoo.Actors.Zone>();
            z._zoneName = Veltrane.Zoo.Actors.ZoneName.PlayerCage;
            zones = w.Scene.CreateObject("Zones").AddComponent<Veltrane.Zoo.Actors.Zones>();
            zones._zones = [z];
            w.Bindings.Bind(zones);
        });
        Assert.True(world.Pickups.TryGet(PickupKind.FlyingBug, out var item, true));
        var moth = item!.GetComponent<FlyingBug>()!;
        moth.SetTargetBounds([Veltrane.Zoo.Actors.ZoneName.PlayerCage]);

        // No wandering of its own: only the pull of its zone turns it.
        moth._changeDirectionRange = 0f;
        moth._changeHeightRange = 0f;
        // The zone reaches to x = 2, so the moth starts 4 m outside. The 90 degree yaw faces it
        // along +x, away from the zone, so it has to turn round and cannot drift in by flying
        // straight on.
        item.Transform.SetPositionAndRotation(new Vector3(6f, 1f, 0f), Quat.Euler(0f, 90f, 0f));
        item.GetComponent<Rigidbody>()!.Position = new Vector3(6f, 1f, 0f);
        var start = Vector3.Distance(item.Transform.Position, zone.Transform.Position);
        var entered = false;
        // Allows up to 1800 steps and stops at the first one that finds the moth inside. Coming
        // back is what is tested, not staying there.
        for (var i = 0; i < 60 * 30 && !entered; i++)
        {
            world.Step();
            entered = zones.CheckZone(item.Transform.Position, [Veltrane.Zoo.Actors.ZoneName.PlayerCage]);
        }

        Assert.True(entered, $"still out at {item.Transform.Position}, {start} m off at the start");
    }

    [Fact]
    public void The_first_bug_on_a_visitor_starts_its_crying_and_line_a_second_adds_the_line_and_the_last_to_leave_ends_it()
    {
        using var host = new HeadlessHost(seed: 3);
        host.LoadScene("Zoo", scene => ZooScene.Build(scene, PlayerControls.Desktop));
        // Lets the scene run for a few frames before its actors, modules and pool are looked up.
        host.StepFrames(30);
        var actors = new List<ActorBase>();
        host.Scene.FindObjectsOfType(actors);
        // The scene can hold several actors, so the one nearest the demo character's position is
        // taken as the visitor.
        var visitor = actors.OrderBy(a => Vector3.Distance(a.Transform.Position, Zoo.Content.Actors.DemoCharacter.Position)).First();
        var module = visitor.ActorInstaller!.GetModule<BugEffectorModule>()!;
        var emotions = visitor.ActorInstaller.GetModule<EmotionsModule>()!;
        var pool = host.Scene.FindObjectOfType<PickupPooling>()!;
        var bugs = new List<Bug>();
        foreach (var (kind, items) in pool.GetAllItems())
        {
            if (kind.Value == (int)PickupKind.Bug)
            {
                // Gathers beetles whether or not they are out in the scene. That is enough here,
                // because the test calls the enter and exit methods directly and needs no real
                // contact.
                bugs.AddRange(items.Select(i => i.GetComponent<Bug>()!));
            }
        }

        bugs[0].TryBugEnterActor(visitor);
        Assert.True(emotions.HasEmotion(FaceBlendshapes.Cry));
        bugs[1].TryBugEnterActor(visitor);
        Assert.Equal(2, module.Bugs.Count);
        // Each bug that gets on asks for a line of its own, so two bugs make two lines, while the
        // crying began with the first.
        Assert.Equal(2, module.LinesAsked);

        bugs[0].TryBugExitActor();
        // One bug is still on the visitor, so the crying must go on; it may stop once the second
        // has left as well.
        Assert.True(emotions.HasEmotion(FaceBlendshapes.Cry));
        bugs[1].TryBugExitActor();
        host.StepSeconds(1.5f);
        Assert.False(emotions.HasEmotion(FaceBlendshapes.Cry));
        Assert.Empty(module.Bugs);

        // The zoo keeps twelve bugs about.
        host.StepSeconds(1f);
        Assert.Equal(ZooCreatures.BugCount, pool.GetBusyCountByTypes(BitFlags.Of(PickupKind.Bug, PickupKind.FlyingBug)));
    }
}
