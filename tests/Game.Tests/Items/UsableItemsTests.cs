/*
 * Fires or triggers hand-held items in a small physics world and reads back what they did to their
 * targets. ItemWorld supplies the scene, and a test claims an item from it, places boxes or a
 * character in the line of fire, acts, and then looks at velocities, effect counts and the item's
 * own counters. Impulses delivered to a receiver are collected in a list that the test passes in
 * when it builds the target. Physics results are read after a world step, because a push shows up
 * in a body's velocity or position once the world has moved on.
 */
using System.Numerics;
using Veltrane.Actors;
using Veltrane.Zoo;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Items;

public sealed class UsableItemsTests
{
    /// <summary>
    /// These strings pick the arms of the switch in the test below. "static wall" has no arm of its
    /// own and lands in default, so a new or misspelled name would also build a wall.
    /// </summary>
    public static TheoryData<string> PistolTargets => new() { "cage", "character", "plain body", "static wall" };

    [Theory]
    [MemberData(nameof(PistolTargets))]
    public void A_pistol_shot_pushes_reports_and_knocks_out_by_what_it_hits(string target)
    {
        using var world = ItemWorld.Build();
        var hits = new List<Vector3>();
        var at = new Vector3(0f, 1f, 5f);
        StateMachineModule? machine = null;
        Rigidbody? body = null;
        switch (target)
        {
            case "cage":
                body = world.Box("Cage", at, hits);
                break;
            case "character":
                (machine, body) = world.Character(at, hits);
                break;
            case "plain body":
                body = world.Box("Crate", at);
                break;
            default:
                var wall = world.Scene.CreateObject("Wall");
                wall.Transform.Position = at;
                wall.AddComponent<BoxCollider>().Size = Vector3.One;
                break;
        }

        var pistol = world.Claim<Pistol>("Pistol", new Vector3(0f, 3f, 0f));
        // Kinematic, so gravity does not pull the pistol down from height 3 into the line of fire
        // at height 1.
        pistol.SceneObject.GetComponent<Rigidbody>()!.IsKinematic = true;
        world.Step();
        var called = 0;

        // The direction has length 2, yet the checks below expect the plain _hitImpulse, so the
        // push must not grow with the length of the vector. The mask ~0 has each layer bit set.
        pistol.Shoot(new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 2f), ~0, _ => called++);
        world.Step();

        var receiver = target is "cage" or "character";
        // A cage takes the hit and ends it: one report, no callback, no bullet hole. A character
        // also reports once, but the callback and the hole still come. The crate and the wall
        // report nothing and give one callback and one hole.
        var endsAtReceiver = target == "cage";
        Assert.Equal(receiver ? 1 : 0, hits.Count);
        if (receiver)
        {
            Assert.Equal(new Vector3(0f, 0f, pistol._hitImpulse), hits[0]);
        }

        if (body != null)
        {
            // An impulse divided by the mass is the change in speed, so comparing the two numbers
            // directly relies on a body with a mass of 1.
            Assert.InRange(body.Velocity.Z, pistol._hitImpulse - 0.01f, pistol._hitImpulse + 0.01f);
        }

        Assert.Equal(endsAtReceiver ? 0 : 1, called);
        Assert.Equal(endsAtReceiver ? 0 : 1, world.Playing("BulletHole"));
        Assert.Equal(1, world.Playing("Sparks"));
        if (machine != null)
        {
            Assert.Equal(ActorStates.Knockout, machine.CurrentStateID);
        }
    }

    [Fact]
    public void A_pistol_shot_along_a_vanishing_direction_gives_no_push_and_a_zero_impulse()
    {
        using var world = ItemWorld.Build();
        var hits = new List<Vector3>();
        var body = world.Box("Cage", new Vector3(0f, 1f, 5f), hits);
        var pistol = world.Claim<Pistol>("Pistol", new Vector3(0f, 3f, 0f));
        world.Step();

        pistol.Shoot(new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 1e-6f), ~0, null);
        pistol.Shoot(new Vector3(0f, 1f, 0f), Vector3.Zero, ~0, null);
        pistol.Shoot(new Vector3(0f, 1f, 0f), new Vector3(float.NaN, 0f, 1f), ~0, null);
        world.Step();

        // The three shots may leave just one report, with a zero impulse. A second report, or a
        // NaN that leaked into the impulse, would break the equality.
        Assert.Equal(new[] { Vector3.Zero }, hits);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void A_nail_is_pinned_where_the_shot_hits_and_rides_along_with_what_it_pins()
    {
        using var world = ItemWorld.Build();
        var hits = new List<Vector3>();
        var crate = world.Box("Crate", new Vector3(0f, 1f, 3f), hits);
        var gun = world.Claim<NailGun>("NailGun", new Vector3(0f, 1f, 0f));
        gun.SceneObject.GetComponent<Rigidbody>()!.IsKinematic = true;
        world.Step();

        gun.Use();
        world.Step();

        var nail = Assert.Single(world.Pickups.GetBusyItems()[ItemWorld.Kind("Nail")]);
        Assert.Same(crate.Transform, nail.Transform.Parent);
        Assert.True(nail.SceneObject.GetComponent<Nail>()!.IsPinned);
        // The crate's centre is at Z 3, so this range puts the nail about half a unit nearer to
        // the gun, at the side that faces it.
        Assert.InRange(nail.Transform.Position.Z, 2.45f, 2.6f);
        Assert.Single(hits);
        crate.Position += new Vector3(1f, 0f, 0f);
        world.Step(2);
        // The nail was shot along X 0 and the crate then moved by 1, so an X near 1 shows that the
        // nail followed its parent.
        Assert.InRange(nail.Transform.Position.X, 0.9f, 1.1f);
    }

    /// <summary>
    /// Between 0.05 and 0.2 the brush rises in a straight line from 0.02 to 0.04, so halfway, at
    /// 0.125, it is 0.03. Below 0.05 it stays at 0.02, as the 0.01 row shows.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.04f)]
    [InlineData(0.125f, 0.03f)]
    [InlineData(0.05f, 0.02f)]
    [InlineData(0.01f, 0.02f)]
    public void A_heal_shot_brush_grows_with_the_hit_distance(float distance, float brush)
    {
        using var world = ItemWorld.Build();
        var pistol = world.Claim<HealPistol>("HealPistol", Vector3.Zero);
        Assert.InRange(pistol.BrushSize(distance), brush - 1e-4f, brush + 1e-4f);
    }

    [Fact]
    public void The_hair_grower_paints_only_while_its_trigger_stands_above_zero()
    {
        using var world = ItemWorld.Build();
        var grower = world.Claim<HairGrower>("HairGrower", new Vector3(0f, 1f, 0f));
        grower.SceneObject.GetComponent<Rigidbody>()!.IsKinematic = true;
        world.Step(10);
        Assert.Equal(0, grower.HitPasses);

        grower.Use();
        world.Headless.StepSeconds(0.4f);
        var during = grower.HitPasses;
        world.Headless.StepSeconds(0.5f);

        // From rest the value passes 0 a little after the press and is back below 0 before 0.25 s + 0.15 s.
        Assert.InRange(during, 6, 24);
        // The second wait of half a second adds no pass, because the trigger has already sunk
        // below zero by then.
        Assert.Equal(during, grower.HitPasses);
        Assert.Equal(-0.25f, grower.TriggerValue, 3);
    }

    [Fact]
    public void A_pigeon_drops_one_or_two_droppings_never_three()
    {
        using var world = ItemWorld.Build();
        var pigeon = world.Claim<Pigeon>("Pigeon", new Vector3(0f, 1f, 0f));
        world.Step();
        var seen = new HashSet<int>();
        for (var i = 0; i < 60; i++)
        {
            pigeon.Shoot();
            seen.Add(pigeon.LastVolley);
        }

        // Sorted because a HashSet promises no order. Both sizes must turn up within the 60 shots,
        // and a 0 or a 3 would lengthen the array and fail.
        Assert.Equal(new[] { 1, 2 }, seen.OrderBy(n => n));
    }
}
