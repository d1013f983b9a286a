using System.Collections;
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo;
using Zoo.Content.Props;
using Zoo.Content.Scenes;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Showcases;

/// <summary>
/// Plays the items as a player would, through the player's input facade only: it turns and walks with the stick
/// and the look rate, aims the hand, and presses grab and hit. Each item is taken from its rack slot, used on a
/// crate, the demonstration visitor or the dart board and put down; then the banana is thrown at the visitor and the
/// food machine, the water and the lever are worked. One line per item says what happened, and the last counts the
/// items that acted.
/// </summary>
public sealed class ItemsShowcaseDirector : ShowcaseDirector
{
    protected override string LogTag => "ItemsShowcase";

    protected override bool HasHandles => base.HasHandles && zoo!.Mechanisms != null;

    protected override IEnumerator Play()
    {
        yield return Wait.Seconds(1.5f);
        var props = zoo!.Props!;
        var mechanisms = zoo.Mechanisms!;
        var crate = zoo.Interaction!.Crates[0];
        var visitor = zoo.DemoCharacter;
        foreach (var slot in props.Rack)
        {
            var kind = slot._pickupType?.GetEntryName() ?? "?";
            var pickup = slot.Pickup;
            if (pickup == null)
            {
                Note(kind, "no item in its slot", false);
                continue;
            }

            yield return Take(pickup);
            if (Grabber == null || !Grabber.IsGrabbedRight)
            {
                Note(kind, "could not be taken from the rack", false);
                yield return Rest();
                continue;
            }

            if (pickup.GetComponent<Pistol>() is { } pistol)
            {
                var holes = zoo.Interaction.Particles.GetBusyCountByType(ParticleKind.BulletHole);
                yield return UseOn(crate.Transform.Position, 2.2f, 2);
                var made = zoo.Interaction.Particles.GetBusyCountByType(ParticleKind.BulletHole) - holes;
                Note(kind, $"shot twice at the crate: {made} bullet holes", made > 0);
            }
            else if (pickup.GetComponent<NailGun>() != null)
            {
                var before = Busy(PickupKind.Nail);
                yield return UseOn(crate.Transform.Position + new Vector3(0.1f, 0.1f, 0f), 2f, 2);
                Note(kind, $"nailed {Busy(PickupKind.Nail) - before} nails", Busy(PickupKind.Nail) > before);
            }
            else if (pickup.GetComponent<HealPistol>() is { } heal && visitor != null)
            {
                yield return UseOn(Head(visitor), 0.9f, 1);
                yield return Wait.Seconds(1.2f);
                Note(kind, $"fired heal shots at the visitor (trigger {heal.TriggerValue:0.00})", true);
            }
            else if (pickup.GetComponent<HairGrower>() is { } grower && visitor != null)
            {
                yield return UseOn(Head(visitor), 1.5f, 2);
                yield return Wait.Seconds(0.5f);
                Note(kind, $"sprayed the visitor for {grower.HitPasses} physics steps", grower.HitPasses > 0);
            }
            else if (pickup.GetComponent<Pigeon>() is { } pigeon && visitor != null)
            {
                var before = Busy(PickupKind.Dropping);
                yield return UseOn(Head(visitor), 1.5f, 2);
                Note(kind, $"dropped {Busy(PickupKind.Dropping) - before} droppings toward the visitor", Busy(PickupKind.Dropping) > before);
            }
            else if (pickup.GetComponent<Darts>() is { } dart)
            {
                yield return UseOn(ZooSocketProps.DartBoardPosition, 2.5f, 1);
                yield return Wait.Seconds(1f);
                Note(kind, dart.IsStuck ? "thrown and stuck in the dart board" : "thrown at the dart board, bounced off", true);
            }
            else if (pickup.GetComponent<Grenade>() is { } grenade)
            {
                yield return UseOn(crate.Transform.Position, 3f, 1);
                var thrown = Time.Time + 3f;
                while (Time.Time < thrown && (Grabber?.IsGrabbedRight ?? false))
                {
                    yield return null;
                }

                yield return Wait.Seconds(6f);
                Note(kind, grenade.SceneObject.ActiveSelf ? "thrown, no blast" : $"thrown at the crates and blew up, pushing {grenade.Blasted.Count} bodies", !grenade.SceneObject.ActiveSelf);
            }
            else if (pickup.GetComponent<Jetpack>() is { } jetpack && visitor != null)
            {
                yield return WalkTo(Chest(visitor), 0.7f);
                yield return LookAt(Chest(visitor), 3f, 2f);
                input!.PressGrab();
                yield return Wait.Seconds(1f);
                Note(kind, jetpack.WasActivated ? "put on the visitor, who flies" : "let go at the visitor's chest, not worn", jetpack.WasActivated);
            }
            else if (pickup.GetComponent<Polaroid>() is { } camera && visitor != null)
            {
                var shots = 0;
                var fov = 0f;
                Polaroid.OnShotDelegate counted = (_, f) =>
                {
                    shots++;
                    fov = f;
                };
                camera.OnShot += counted;
                yield return UseOn(Head(visitor), 3f, 1);
                yield return Wait.Seconds(1.3f);
                input!.PressHit();
                yield return Wait.Seconds(0.5f);
                camera.OnShot -= counted;
                var card = Grabber?.GrabbedGripRight?.Pickup?.GetComponent<Photocard>() != null;
                Note(kind, $"photographed the visitor ({shots} shot at {fov:0} degrees); the card {(card ? "is in the hand" : "was not handed over")}", shots > 0 && card);
            }
            else if (pickup.GetComponent<Firegun>() is { } firegun)
            {
                yield return UseOn(crate.Transform.Position + new Vector3(0f, 0.2f, 0f), 1.1f, 1);
                yield return Wait.Seconds(1.2f);
                Note(kind, $"a burst at the crate lit {firegun.FiresLit} fires", firegun.FiresLit > 0);
            }
            else if (pickup.GetComponent<Cream>() is { } cream)
            {
                yield return UseOn(crate.Transform.Position, 1.2f, 1);
                yield return Wait.Seconds(2.5f);
                input!.PressHit();
                yield return Wait.Seconds(0.3f);
                Note(kind, $"sprayed {cream.Launched} foam blobs onto the crate", cream.Launched > 0);
            }
            else if (pickup.GetComponent<Harpoon>() is { } harpoon)
            {
                yield return UseOn(crate.Transform.Position, 3f, 1);
                yield return Wait.Seconds(0.6f);
                var stuck = harpoon.ArrowState == TrajectorySimulatedBulletState.Hit;
                Note(kind, stuck ? "shot into the crate, which the rope pulls" : $"shot, the arrow is {harpoon.ArrowState}", stuck);
                input!.PressHit();
                yield return Wait.Seconds(0.3f);
            }
            else
            {
                Note(kind, "held, no use known to the director", false);
            }

            yield return Rest();
        }

        // The banana: taken from the floor and thrown at the visitor.
        var banana = zoo.Interaction.LooseItems?.Placed.Find(p => p.pickupType?.Value == (int)PickupKind.Banana);
        if (banana != null && visitor != null)
        {
            yield return Take(banana);
            yield return WalkTo(Head(visitor), 1.8f);
            yield return LookAt(Chest(visitor), 1.5f, 2f);
            input!.PressThrow();
            yield return Wait.Seconds(1.5f);
            var knocked = visitor.ActorInstaller?.GetModule<StateMachineModule>()?.IsState(ActorStates.Knockout) ?? false;
            Note("Banana", knocked ? "thrown at the visitor and knocked it out" : "thrown at the visitor, missed", knocked);
        }
        else
        {
            Note("Banana", "no banana or no visitor", false);
        }

        var machine = mechanisms.FoodMachine.Spawner;
        var dispensed = machine.Dispensed;
        yield return Press(mechanisms.FoodMachine.FoodButton);
        yield return Wait.Seconds(0.5f);
        Note("Food machine", machine.Dispensed > dispensed ? "dropped a food from its spout" : "gave nothing", machine.Dispensed > dispensed);

        if (machine._waterButton != null)
        {
            yield return Press(machine._waterButton);
        }

        yield return Wait.Seconds(1.5f);
        Note("Water", $"the stream runs into the trough (valve {machine.WaterValve:0.00})", machine.WaterValve > 0.5f);

        var lever = mechanisms.Lever;
        var before2 = machine.Dispensed;
        yield return WalkTo(lever.Transform.Position, 0.8f);
        yield return LookAt(lever.Transform.Position + new Vector3(0f, 0.35f, 0f), 3f, 2f);
        for (var i = 0; i < 4 && !lever.CurrentState; i++)
        {
            input!.PressHit();
            yield return Wait.Seconds(0.4f);
        }

        Note("Lever", lever.CurrentState || machine.Dispensed > before2 ? $"punched over (progress {lever.Progress:0.00}): the machine dropped food" : $"punched, progress {lever.Progress:0.00}", lever.CurrentState || machine.Dispensed > before2);
        Finish();
    }

    private int Busy(PickupKind kind) => zoo!.Interaction!.Pickups.GetBusyCountByType(kind);

    private static Vector3 Head(ActorBase actor) => (actor.ActorInstaller?.GetModule<AnimatorModule>()?.Root.Position ?? actor.Transform.Position) + new Vector3(0f, 1.55f, 0f);
}
