/*
 * Plays through item behaviour in the full zoo scene, built for desktop controls inside a headless
 * host. Each test loads the scene, lets it run for 30 frames, and then looks up live objects by
 * type and often by object name, so renaming a slot, a button or a fruit breaks the lookups. It
 * then acts directly on pickups, buttons or bodies, steps frames or seconds, and checks the
 * result. Hits are observed through the events of TaskEventCollector, which the tests subscribe to
 * after the first 30 frames so that earlier hits are not recorded.
 */
using System.Numerics;
using Interface;
using Quests;
using Veltrane.VR;
using Veltrane.Zoo;
using Zoo.Content.Interaction;
using Zoo.Content.Scenes;
using Zoo.Content.World;
using Zoo.Engine;

namespace Zoo.Game.Tests.Items;

/// <summary>The items in the zoo as the game builds it: the rack, the loose fruit, the food machine and the cage's bars.</summary>
public sealed class ZooItemsTests
{
    [Fact]
    public void After_a_death_the_rack_items_and_the_loose_banana_and_apple_are_back_on_their_spots()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Zoo", scene => ZooScene.Build(scene, PlayerControls.Desktop));
        host.StepFrames(30);
        var spawners = new List<PickupSpawner>();
        host.Scene.FindObjectsOfType(spawners);
        // Single throws when no slot or more than one has this name, so a changed rack fails here
        // and not in a later check.
        var pistolSlot = spawners.Single(s => s.SceneObject.Name == "Slot Pistol");
        var pistol = pistolSlot.Pickup!;
        Assert.True(pistol.GetComponent<Socketable>()!.IsAttached);
        var placer = host.Scene.FindObjectOfType<LooseItemsPlacer>()!;
        Assert.Equal(2, placer.Placed.Count);

        // The player took the pistol and dropped it by the bars; the banana rolled off.
        pistolSlot.socket!.ForceUnattach(false);
        pistol.Transform.Position = new Vector3(0f, 0.3f, 1.5f);
        var banana = placer.Placed.Single(p => p.Name.StartsWith("Banana", StringComparison.Ordinal));
        // Far from its spot, so the distance check at the end can pass only if the reset brought a
        // banana back.
        banana.Transform.Position = new Vector3(2f, 0.2f, 5f);
        host.StepFrames(5);
        host.Scene.FindObjectOfType<LevelResetService>()!.ResetLevel();
        host.StepFrames(5);

        // The pickup is read from the slot again, so the check holds whether the reset returned
        // the same pistol or filled the slot with another one.
        Assert.True(pistolSlot.Pickup!.GetComponent<Socketable>()!.IsAttached);
        Assert.True(pistolSlot.Pickup.SceneObject.ActiveSelf);
        Assert.All(placer.Placed, p => Assert.True(p.SceneObject.ActiveSelf));
        // Looked up afresh in Placed for the same reason: the variable from before the reset may
        // no longer be the fruit that lies on the spot.
        var again = placer.Placed.Single(p => p.Name.StartsWith("Banana", StringComparison.Ordinal));
        Assert.InRange(Vector3.Distance(ZooInteraction.BananaSpot, again.Transform.Position), 0f, 0.3f);
    }

    [Fact]
    public void The_water_button_runs_the_stream_into_the_trough_and_the_food_button_drops_food()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Zoo", scene => ZooScene.Build(scene, PlayerControls.Desktop));
        host.StepFrames(30);
        var machine = host.Scene.FindObjectOfType<FoodSpawner>()!;
        var buttons = new List<WorldButton>();
        host.Scene.FindObjectsOfType(buttons);

        buttons.Single(b => b.SceneObject.Name == "Trough button").Press();
        buttons.Single(b => b.SceneObject.Name == "Food button").Press();
        // Both buttons share this wait, so within 1.5 s the valve must be almost fully open with
        // the water hitting, and one press must have dispensed exactly one piece of food.
        host.StepSeconds(1.5f);

        Assert.InRange(machine.WaterValve, 0.99f, 1f);
        Assert.True(machine.WaterHits);
        Assert.Equal(1, machine.Dispensed);
    }

    [Fact]
    public void A_pistol_shot_at_the_front_bars_clangs_and_reports_a_cage_hit()
    {
        using var host = new HeadlessHost();
        var kinds = new List<string>();
        host.LoadScene("Zoo", scene => ZooScene.Build(scene, PlayerControls.Desktop));
        host.StepFrames(30);
        // A hit that arrives without a kind is logged as "none", so it fails the comparison with
        // "Pistol" and does not throw inside the event.
        host.Scene.FindObjectOfType<TaskEventCollector>()!.OnHitCage += k => kinds.Add(k?.GetEntryName() ?? "none");
        var spawners = new List<PickupSpawner>();
        host.Scene.FindObjectsOfType(spawners);
        var pistol = spawners.Single(s => s.SceneObject.Name == "Slot Pistol").Pickup!.GetComponent<Pistol>()!;

        // Shoot gets its origin and direction as arguments, so the pistol can stay in its rack
        // slot while the ray starts at Z 2 and runs toward negative Z at the bars.
        pistol.Shoot(new Vector3(-2f, 1.2f, 2f), new Vector3(0f, 0f, -1f), Zoo.Content.Items.UsableItems.PlayerShotMask, null);
        host.StepFrames(2);

        Assert.Equal(new[] { "Pistol" }, kinds);
        // Played counts from the start of the scene, so a value of 1 also says that nothing
        // clanged during the first 30 frames.
        Assert.Equal(1, host.Scene.FindObjectOfType<CageSound>()!.Played);
    }
}

public sealed class ZooBananaTests
{
    [Fact]
    public void A_free_banana_that_meets_the_visitor_knocks_it_out_bounces_and_leaves_half_a_second_later()
    {
        using var host = new HeadlessHost();
        var hits = new List<string>();
        host.LoadScene("Zoo", scene => ZooScene.Build(scene, PlayerControls.Desktop));
        host.StepFrames(30);
        host.Scene.FindObjectOfType<TaskEventCollector>()!.OnHitActor += k => hits.Add(k.GetEntryName() ?? "?");
        var visitor = FindDemo(host);
        var machine = visitor.ActorInstaller!.GetModule<Veltrane.Actors.StateMachineModule>()!;
        var chest = visitor.ActorInstaller.GetModule<Veltrane.Actors.AnimatorModule>()!.Root.Position + new Vector3(0f, 1.2f, 0f);
        var banana = host.Scene.FindObjectOfType<LooseItemsPlacer>()!.Placed.Single(p => p.Name.StartsWith("Banana", StringComparison.Ordinal));
        var body = banana.Rigidbody!;
        // One unit short of the chest and flying at 10 units a second toward it, the banana needs
        // about 0.1 s to arrive, well within the 30 frames of the loop.
        body.Position = chest + new Vector3(0f, 0f, -1f);
        body.Velocity = new Vector3(0f, 0f, 10f);
        var bounce = 0f;
        var knocked = 0;
        for (var i = 0; i < 30 && knocked == 0; i++)
        {
            host.StepFrame();
            // Keeps the frame index of the knockout, where 0 means not yet. A knockout seen at
            // index 0 is therefore picked up on the next pass, while the state still lasts.
            knocked = machine.CurrentStateID == Veltrane.Actors.ActorStates.Knockout ? i : 0;
        }

        // One more frame passes before the upward speed is read, so the bounce has had time to
        // reach the body.
        host.StepFrame();
        bounce = body.Velocity.Y;

        Assert.True(knocked != 0, $"not knocked out: {machine.CurrentStateID}, banana at {banana.Transform.Position}");
        Assert.True(banana.GetComponent<Banana>()!.WasUsed);
        Assert.True(bounce > 2f, $"the banana did not bounce up: {bounce}");
        // The visitor's hit listener reports the banana to the quest hub (its body hit and the banana's own report).
        Assert.NotEmpty(hits);
        Assert.All(hits, kind => Assert.Equal("Banana", kind));
        // At 0.4 s after the hit the banana must still be there, and at 0.6 s it must be gone,
        // which brackets the half second.
        host.StepSeconds(0.4f);
        Assert.True(banana.SceneObject.ActiveSelf);
        host.StepSeconds(0.2f);
        // An active object is accepted if WasUsed has been cleared, since the same banana may
        // already be back in play as a fresh one.
        Assert.False(banana.SceneObject.ActiveSelf && banana.GetComponent<Banana>()!.WasUsed);
    }

    /// <summary>
    /// Finds the demo visitor as the actor nearest to its known position, so it must be called
    /// before that visitor walks off. First throws when the scene holds no actor.
    /// </summary>
    private static Veltrane.Actors.ActorBase FindDemo(HeadlessHost host)
    {
        var actors = new List<Veltrane.Actors.ActorBase>();
        host.Scene.FindObjectsOfType(actors);
        return actors.OrderBy(a => Vector3.Distance(a.Transform.Position, Zoo.Content.Actors.DemoCharacter.Position)).First();
    }
}
