/*
 * Checks the timing and switching rules of the zoo's small mechanisms: the food and water machine,
 * the cage and hit sounds, bites of pooled food, and levers. Most tests build an ItemWorld, add
 * the objects they need in its callback, then alternate direct calls such as Press, Hit or Bite
 * with StepSeconds, so each result follows from the simulated time between calls. The lever tests
 * feed in a reading or ask for a target value instead of moving a joint.
 */
using System.Numerics;
using GeneralTools;
using Interface;
using Quests;
using Veltrane.Zoo;
using Zoo.Content.Items;
using Zoo.Content.Sounds;
using Zoo.Engine;

namespace Zoo.Game.Tests.Items;

public sealed class MechanismsTests
{
    /// <summary>
    /// The parts are created inside the Build callback, so locals carry them out. The caller owns
    /// the returned world and has to dispose it.
    /// </summary>
    private static (ItemWorld World, FoodSpawner Machine, WorldButton Food, WorldButton Water) Machine()
    {
        FoodSpawner? machine = null;
        WorldButton? food = null, water = null;
        var world = ItemWorld.Build(w =>
        {
            w.Pickups._prefabs.AddRange(FoodItems.All());
            w.Bindings.Bind<Input.Scripts.API.IPlayerInputFacade>(new Zoo.Game.Tests.Interaction.InteractionWorld.TestInput());
            food = w.Scene.CreateObject("Food button").AddComponent<WorldButton>();
            water = w.Scene.CreateObject("Water button").AddComponent<WorldButton>();
            var obj = w.Scene.CreateObject("Machine");
            // Kept inactive until its fields are set, so the spawner first becomes active with its
            // buttons, foods and water duration in place.
            obj.SetActive(false);
            obj.Transform.Position = new Vector3(0f, 1.5f, 0f);
            machine = obj.AddComponent<FoodSpawner>();
            machine._button = food;
            machine._waterButton = water;
            machine._foodTypes = BitFlags.FromIndices(ItemWorld.Kind("Sandwich").Value, ItemWorld.Kind("Apple").Value);
            machine._waterDuration = 1f;
            obj.SetActive(true);
        });
        return (world, machine!, food!, water!);
    }

    [Fact]
    public void The_food_machine_hands_out_at_most_one_item_a_second()
    {
        var (world, machine, food, _) = Machine();
        using var _w = world;

        // Presses fall at 0, 0.5 and 1.1 s. The one at 0.5 is refused and must not restart the
        // wait, or the press at 1.1 would be only 0.6 s into it and the count would stay at 1.
        Press(food);
        world.Headless.StepSeconds(0.5f);
        Press(food);
        world.Headless.StepSeconds(0.6f);
        Press(food);

        Assert.Equal(2, machine.Dispensed);
    }

    [Fact]
    public void Each_water_press_restarts_the_close_delay_and_the_valve_then_closes()
    {
        var (world, machine, _, water) = Machine();
        using var _w = world;

        // With a 1 s duration, the first press alone would close the valve at 1.0 s. The second,
        // at 0.8 s, moves that to 1.8 s, so at 1.6 s it is still open.
        Press(water);
        world.Headless.StepSeconds(0.8f);
        Press(water);
        world.Headless.StepSeconds(0.8f);
        Assert.Equal(1f, machine.WaterValveTarget);
        Assert.InRange(machine.WaterValve, 0.99f, 1f);

        // Now at 2.0 s the target has dropped to 0, but the valve itself travels there over time
        // and is checked only after a further 1.2 s.
        world.Headless.StepSeconds(0.4f);
        Assert.Equal(0f, machine.WaterValveTarget);
        world.Headless.StepSeconds(1.2f);
        Assert.Equal(0f, machine.WaterValve);
    }

    [Fact]
    public void The_cage_sounds_at_most_once_a_second_and_reports_the_kind_or_none()
    {
        var reports = new List<PickupTypes?>();
        CageSound? cage = null;
        HitReciever? receiver = null;
        using var world = ItemWorld.Build(w =>
        {
            var hub = w.Scene.CreateObject("Hub").AddComponent<TaskEventCollector>();
            hub.OnHitCage += kind => reports.Add(kind);
            w.Bindings.Bind(hub);
            var bars = w.Scene.CreateObject("Bars");
            receiver = bars.AddComponent<HitReciever>();
            cage = bars.AddComponent<CageSound>();
            cage._hitSound = ItemSounds.Clang();
        });
        var banana = world.Claim<Banana>("Banana", new Vector3(0f, 1f, 0f));

        // Hits land at 0, 0.5 and 1.1 s. The middle one is neither played nor reported, and the
        // stone, which carries no pickup, is reported as null.
        receiver!.Hit(banana.SceneObject, Vector3.Zero, Vector3.One);
        world.Headless.StepSeconds(0.5f);
        receiver.Hit(banana.SceneObject, Vector3.Zero, Vector3.One);
        world.Headless.StepSeconds(0.6f);
        receiver.Hit(world.Scene.CreateObject("Stone"), Vector3.Zero, Vector3.One);

        Assert.Equal(new PickupTypes?[] { ItemWorld.Kind("Banana"), null }, reports);
        Assert.Equal(2, cage!.Played);
    }

    [Fact]
    public void Hit_sounds_are_limited_to_one_per_tenth_of_a_second_across_the_scene()
    {
        HitSoundManager? manager = null;
        using var world = ItemWorld.Build(w =>
        {
            manager = w.Scene.CreateObject("Hit Sounds").AddComponent<HitSoundManager>();
            manager._hitSound = ZooSounds.Impact();
            w.Bindings.Bind(manager);
        });

        // Two calls at the same moment, 3 m apart, yield one sound, so the limit is shared and not
        // kept per place. The third, 0.12 s later, counts even though its impulse is NaN.
        manager!.HitSound(Vector3.Zero, Vector3.One);
        manager.HitSound(new Vector3(3f, 0f, 0f), Vector3.One);
        world.Headless.StepSeconds(0.12f);
        manager.HitSound(Vector3.Zero, new Vector3(float.NaN, 0f, 0f));

        Assert.Equal(2, manager.Played);
        // An impulse of length 2 in a range of 0 to 4 gives half volume; an infinite one gives
        // silence, not full volume.
        Assert.Equal(0.5f, HitSoundManager.Volume(new Vector3(2f, 0f, 0f), new Vector2(0f, 4f)));
        Assert.Equal(0f, HitSoundManager.Volume(new Vector3(float.PositiveInfinity, 0f, 0f), new Vector2(0f, 4f)));
    }

    [Fact]
    public void A_pooled_food_goes_back_to_its_pool_after_its_last_bite_at_most_one_bite_a_second()
    {
        using var world = ItemWorld.Build(w => w.Pickups._prefabs.AddRange(FoodItems.All()));
        var sandwich = world.Claim<EdibleFood>("Sandwich", new Vector3(0f, 0.1f, 0f));
        var mouth = world.Scene.CreateObject("Mouth").Transform;

        sandwich.Bite(mouth);
        Assert.Equal(0, sandwich.BitesCount);
        // With the call above, bites are tried at 0, 0.5, 1.05, 1.55, 2.1, 2.6 and 3.15 s, so a
        // limit of one a second lets through at most four of the seven.
        for (var i = 0; i < 3; i++)
        {
            world.Headless.StepSeconds(0.5f);
            sandwich.Bite(mouth);
            world.Headless.StepSeconds(0.55f);
            sandwich.Bite(mouth);
        }

        // Inactive but not destroyed, and no longer counted as busy: the sandwich can be handed
        // out again.
        Assert.False(sandwich.SceneObject.IsDestroyed);
        Assert.False(sandwich.SceneObject.ActiveSelf);
        Assert.Equal(0, world.Pickups.GetBusyCountByType(ItemWorld.Kind("Sandwich")));
    }

    private static void Press(WorldButton button) => button.Press();
}

public sealed class ArticulateActivatorTests
{
    [Fact]
    public void A_lever_switches_on_at_half_stays_on_above_three_tenths_and_presses_only_on_the_way_on()
    {
        ArticulateActivator? lever = null;
        using var world = ItemWorld.Build(w =>
        {
            lever = w.Scene.CreateObject("Lever").AddComponent<ArticulateActivator>();
        });
        var raw = 0f;
        // The lambda reads the local on each call, so changing raw in the loop moves the lever
        // without any physics joint.
        lever!.RawOverride = () => raw;
        lever.SetLimits(0f, 60f);
        var events = new List<string>();
        lever.OnPress += () => events.Add("press");
        lever.OnChangeState += on => events.Add(on ? "on" : "off");

        // With limits of 0 to 60, 0.5 means a reading of 30 and already switches on. 0.4 and 0.31
        // hold that state and 0.29 ends it; 0.45 then stays off because switching on again needs
        // 0.5.
        foreach (var progress in new[] { 0.2f, 0.5f, 0.4f, 0.31f, 0.29f, 0.45f, 0.6f })
        {
            raw = progress * 60f;
            world.Step();
            // Added after the step, so events raised by a reading stand before that reading's own
            // entry in the list.
            events.Add($"{progress}:{(lever.CurrentState ? 1 : 0)}");
        }

        Assert.Equal(
            new[] { "0.2:0", "on", "press", "0.5:1", "0.4:1", "0.31:1", "off", "0.29:0", "0.45:0", "on", "press", "0.6:1" },
            events);
    }

    [Fact]
    public void An_inverted_activator_is_driven_to_its_upper_limit_at_rest()
    {
        using var world = ItemWorld.Build();
        var lever = world.Scene.CreateObject("Lever").AddComponent<ArticulateActivator>();
        lever._inverted = true;
        lever.SetLimits(0f, 60f);

        // Inversion swaps the ends: off maps to 60 and on to 0.
        Assert.Equal(60f, lever.CalculateTargetValue(false));
        Assert.Equal(0f, lever.CalculateTargetValue(true));
    }
}
