/*
 * Tests how eggs, bottles and egg trays break or run out, inside a small simulated item world
 * stocked with the breakable prefabs. World builds that scene and binds a TestHands that records
 * grabs and drops as text. A test claims an item at a position, steps the physics once, acts on it
 * by velocity, hit or use, then steps again and reads pool counts, active flags or the recorded
 * calls.
 */
using System.Numerics;
using Veltrane.VR;
using Zoo.Content.Items;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Items;

public sealed class BreakablesTests
{
    private static ItemWorld World(TestHands hands) => ItemWorld.Build(w =>
    {
        w.Pickups._prefabs.AddRange(Breakables.All());
        w.Bindings.Bind<IHandsGrabber>(hands);
    });

    [Theory]
    [InlineData(8f, false)]
    [InlineData(40f, true)]
    public void An_egg_thrown_at_the_floor_breaks_only_above_an_impulse_of_two(float speed, bool breaks)
    {
        using var world = World(new TestHands());
        var egg = world.Claim<Egg>("Egg", new Vector3(0f, 1.5f, 0f));
        var body = egg.SceneObject.GetComponent<Rigidbody>()!;
        world.Step();
        // Both rows drop the same egg from the same height, so speed alone changes the landing
        // impulse: 8 m/s must leave it active and silent, 40 m/s must deactivate it with one
        // Splash.
        body.Velocity = new Vector3(0f, -speed, 0f);
        world.Headless.StepSeconds(0.5f);

        Assert.Equal(!breaks, egg.SceneObject.ActiveSelf);
        Assert.Equal(breaks ? 1 : 0, world.Playing("Splash"));
    }

    [Fact]
    public void A_bottle_breaks_on_its_first_hit_drops_its_bottom_and_ignores_the_next()
    {
        using var world = World(new TestHands());
        var bottle = world.Claim<BottleCrash>("Bottle", new Vector3(0f, 0.2f, 0f));
        world.Step();
        var receiver = bottle.SceneObject.GetComponent<HitRecieverBase>()!;

        receiver.Hit(null, Vector3.Zero, Vector3.Zero);
        // Both hits land before the next step, so a bottle that reacted twice would show up as two
        // busy BottleBottom items.
        receiver.Hit(null, Vector3.Zero, Vector3.Zero);
        world.Step();

        Assert.True(bottle.IsBroken);
        Assert.Equal(1, world.Pickups.GetBusyCountByType(ItemWorld.Kind("BottleBottom")));
        // Deactivating the bottle gives it back to the pool, so the next one taken must come out
        // with its broken state cleared.
        bottle.SceneObject.SetActive(false);
        Assert.True(world.Pickups.TryGet(ItemWorld.Kind("Bottle"), out var again, true));
        Assert.False(again!.SceneObject.GetComponent<BottleCrash>()!.IsBroken);
    }

    [Fact]
    public void The_egg_tray_swaps_itself_in_the_hand_for_its_nearest_egg_until_none_is_left()
    {
        var hands = new TestHands();
        using var world = World(hands);
        var tray = world.Claim<EggTray>("EggTray", new Vector3(0f, 1f, 0f));
        tray._respawn = false;
        world.Step();

        // Seven uses for six eggs: each use drops what is held, and the first six also grab an
        // egg. The seventh finds none, hence 7 drops against 6 grabs.
        for (var i = 0; i < 7; i++)
        {
            tray.Use();
        }

        Assert.Equal(0, tray.AvailableEggs);
        Assert.Equal(6, hands.Calls.Count(c => c.StartsWith("grab Egg", StringComparison.Ordinal)));
        Assert.Equal(7, hands.Calls.Count(c => c.StartsWith("drop", StringComparison.Ordinal)));
    }
}
