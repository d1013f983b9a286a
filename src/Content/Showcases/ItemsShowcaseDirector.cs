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
    /// <summary>
    /// The order the rack's items are played in: the fire gun knocks the visitor out, so it comes after the items
    /// aimed at a standing visitor, and the jetpack, which flies it about, comes last of all.
    /// </summary>
    public static readonly PickupKind[] Order =
    {
        PickupKind.Pistol, PickupKind.NailGun, PickupKind.HealPistol, PickupKind.HairGrower, PickupKind.Pigeon, PickupKind.Darts,
        PickupKind.Grenade, PickupKind.Cream, PickupKind.Harpoon, PickupKind.Firegun, PickupKind.Polaroid, PickupKind.Jetpack,
    };

    protected override string LogTag => "ItemsShowcase";

    protected override bool HasHandles => base.HasHandles && zoo!.Mechanisms != null;

    protected override IEnumerator Play()
    {
        yield return Wait.Seconds(1.5f);
        var mechanisms = zoo!.Mechanisms!;
        var visitor = zoo.DemoCharacter;
        var crate = zoo.Interaction!.Crates[0];
        foreach (var kind in Order)
        {
            if (kind != PickupKind.Jetpack)
            {
                yield return PlayItem(kind, crate, visitor);
            }
        }

        // The banana: taken from the floor and thrown at the visitor.
        var banana = zoo.Interaction.LooseItems?.Placed.Find(p => p.pickupType?.Value == (int)PickupKind.Banana);
        if (banana != null && visitor != null)
        {
            yield return Standing(visitor);
            yield return Take(banana);
            yield return WalkTo(Head(visitor), 1.8f);
            yield return AimAt(visitor.SceneObject, Chest(visitor), null, 2f);
            input!.PressThrow();
            var states = visitor.ActorInstaller?.GetModule<StateMachineModule>();
            var hit = Time.Time + 1.5f;
            while (Time.Time < hit && !(states?.IsState(ActorStates.Knockout) ?? false))
            {
                yield return null;
            }

            var knocked = states?.IsState(ActorStates.Knockout) ?? false;
            Note("Banana", knocked ? "thrown at the visitor and knocked it out" : "thrown at the visitor, missed", knocked);
        }
        else
        {
            Note("Banana", "no banana or no visitor", false);
        }

        var machine = mechanisms.FoodMachine.Spawner;
        var dispensed = machine.Dispensed;
        for (var i = 0; i < 2 && machine.Dispensed == dispensed; i++)
        {
            yield return Press(mechanisms.FoodMachine.FoodButton);
            var dropped = Time.Time + 1f;
            while (Time.Time < dropped && machine.Dispensed == dispensed)
            {
                yield return null;
            }
        }

        Note("Food machine", machine.Dispensed > dispensed ? "dropped a food from its spout" : "gave nothing", machine.Dispensed > dispensed);

        if (machine._waterButton != null)
        {
            yield return Press(machine._waterButton);
            var runs = Time.Time + 2.5f;
            while (LastActed && Time.Time < runs && machine.WaterValve < 0.99f)
            {
                yield return null;
            }
        }

        Note("Water", $"the stream runs into the trough (valve {machine.WaterValve:0.00})", machine.WaterValve > 0.5f);

        var lever = mechanisms.Lever;
        var before2 = machine.Dispensed;
        // The lever tips over away from the bars' side wall: it is punched from beside the wall, toward the cage.
        var stand = lever.Transform.Position + (lever.Transform.Parent!.Forward * -0.5f) + new Vector3(0f, 0f, -0.15f);
        yield return WalkTo(stand, 0.25f);
        yield return LookAt(lever.Transform.Position + new Vector3(0f, 0.35f, 0f), 3f, 2f);
        for (var i = 0; i < 4 && !lever.CurrentState && machine.Dispensed == before2; i++)
        {
            input!.PressHit();
            var moved = Time.Time + 0.8f;
            while (Time.Time < moved && !lever.CurrentState && machine.Dispensed == before2)
            {
                yield return null;
            }
        }

        Note("Lever", lever.CurrentState || machine.Dispensed > before2 ? $"punched over (progress {lever.Progress:0.00}): the machine dropped food" : $"punched, progress {lever.Progress:0.00}", lever.CurrentState || machine.Dispensed > before2);
        // Last, the visitor flies: the jetpack strapped to its chest once it stands again.
        if (visitor != null)
        {
            yield return Standing(visitor);
        }

        yield return PlayItem(PickupKind.Jetpack, crate, visitor);
        Finish();
    }

    /// <summary>Takes the rack's <paramref name="pickupKind"/>, uses it on the crate, the visitor or the dart board, and puts it down.</summary>
    private IEnumerator PlayItem(PickupKind pickupKind, SceneObject crate, ActorBase? visitor)
    {
        var slot = zoo!.Props!.Rack.FirstOrDefault(s => s._pickupType?.Value == (int)pickupKind);
        var interaction = zoo.Interaction!;
        var kind = pickupKind.ToString();
        var pickup = slot?.Pickup;
        if (pickup == null)
        {
            Note(kind, "no item in its slot", false);
            yield break;
        }

        yield return Take(pickup);
        if (Grabber == null || !Grabber.IsGrabbedRight)
        {
            Note(kind, "could not be taken from the rack", false);
            yield return Rest();
            yield break;
        }

        if (pickup.GetComponent<Pistol>() is { } pistol)
        {
            var holes = interaction.Particles.GetBusyCountByType(ParticleKind.BulletHole);
            Func<bool> shot = () => interaction.Particles.GetBusyCountByType(ParticleKind.BulletHole) > holes;
            yield return UseOn(crate, crate.Transform.Position, 2.2f, shot);
            if (LastActed)
            {
                input!.PressHit();
                yield return Wait.Seconds(0.3f);
            }

            var made = interaction.Particles.GetBusyCountByType(ParticleKind.BulletHole) - holes;
            Note(kind, $"shot at the crate: {made} bullet holes", made > 0);
        }
        else if (pickup.GetComponent<NailGun>() is { } nailGun)
        {
            // The gun fires along itself, level with the hand: at a crate that stands that high, else the visitor.
            var muzzle = nailGun.ShotOrigin;
            var height = muzzle.Position.Y;
            var target = AtHeight(height);
            var before = Busy(PickupKind.Nail);
            if (target != null)
            {
                var at = target.Transform.Position;
                at.Y = height;
                yield return UseOn(target, at, 1.8f, () => Busy(PickupKind.Nail) > before, muzzle: muzzle);
            }

            var into = target?.GetComponent<ActorBase>() != null ? "the visitor" : "a crate";
            Note(kind, $"nailed {Busy(PickupKind.Nail) - before} nails into {into}", Busy(PickupKind.Nail) > before);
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
            var board = ZooSocketProps.DartBoardPosition;
            yield return UseOn(null, board, 2.5f, () => !ReferenceEquals(Held, pickup), presses: 2);
            var landed = Time.Time + 1.5f;
            while (LastActed && Time.Time < landed && !dart.IsStuck)
            {
                yield return null;
            }

            Note(kind, dart.IsStuck ? "thrown and stuck in the dart board" : LastActed ? "thrown at the dart board, bounced off" : "not thrown", LastActed);
        }
        else if (pickup.GetComponent<Grenade>() is { } grenade)
        {
            // Pulled and thrown against the back wall, which sends it back into the cage (thrown toward the bars
            // it flies out between them); the blast shows as its flash.
            var flashes = interaction.Particles.GetBusyCountByType(ParticleKind.Explosion);
            var wall = new Vector3(-0.2f, 0.5f, World.ZooLayout.Depth);
            yield return WalkTo(new Vector3(-0.2f, 0f, World.ZooLayout.Depth - 2.5f), 0.6f);
            yield return UseOn(null, wall, 3f, () => !ReferenceEquals(Held, pickup), presses: 2, wait: 1.5f);
            var blew = false;
            var fuse = Time.Time + 7f;
            while (Time.Time < fuse && LastActed && !blew)
            {
                blew = interaction.Particles.GetBusyCountByType(ParticleKind.Explosion) > flashes;
                yield return null;
            }

            Note(kind, blew ? $"thrown at the back wall and blew up, pushing {grenade.Blasted.Count} bodies" : LastActed ? "thrown, no blast" : "not thrown", blew);
        }
        else if (pickup.GetComponent<Jetpack>() is { } jetpack && visitor != null)
        {
            yield return StrapOn(jetpack, visitor);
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
            yield return UseOn(visitor.SceneObject, Head(visitor), 3f, () => shots > 0);

            // The card slides out; once it is out the next press takes it.
            var out_ = Time.Time + 3f;
            while (Time.Time < out_ && !camera.PhotoReady)
            {
                yield return null;
            }

            for (var i = 0; i < 3 && camera.PhotoReady; i++)
            {
                input!.PressHit();
                yield return Wait.Seconds(0.3f);
            }

            camera.OnShot -= counted;
            var card = Held?.GetComponent<Photocard>() != null;
            Note(kind, $"photographed the visitor ({shots} shot at {fov:0} degrees); the card {(card ? "is in the hand" : "was not handed over")}", shots > 0 && card);
        }
        else if (pickup.GetComponent<Firegun>() is { } firegun)
        {
            // The jet reaches 1.5 m along the gun, level with the hand: a crate that stands that high, else the visitor.
            var muzzle = firegun.RayOrigin;
            var target = AtHeight(muzzle.Position.Y);
            var lit = firegun.FiresLit;
            if (target != null)
            {
                var at = target.Transform.Position;
                at.Y = muzzle.Position.Y;
                yield return UseOn(target, at, 1f, () => firegun.FiresLit > lit, wait: 1.3f, muzzle: muzzle);
            }

            var on = target?.GetComponent<ActorBase>() != null ? "the visitor" : "a crate";
            Note(kind, $"a burst at {on} lit {firegun.FiresLit - lit} fires", firegun.FiresLit > lit);
        }
        else if (pickup.GetComponent<Cream>() is { } cream)
        {
            var box = CrateInCage() ?? crate;
            yield return UseOn(box, box.Transform.Position, 1.2f, () => cream.Launched > 0, wait: 0.6f);
            yield return Wait.Seconds(2f);
            for (var i = 0; i < 3 && cream.IsSpraying; i++)
            {
                input!.PressHit();
                yield return Wait.Seconds(0.3f);
            }

            Note(kind, $"sprayed {cream.Launched} foam blobs onto the crate", cream.Launched > 0);
        }
        else if (pickup.GetComponent<Harpoon>() is { } harpoon)
        {
            var box = CrateInCage() ?? crate;
            yield return UseOn(box, box.Transform.Position, 3f, () => harpoon.ArrowState == TrajectorySimulatedBulletState.Hit, wait: 1.2f);
            var stuck = harpoon.ArrowState == TrajectorySimulatedBulletState.Hit;
            Note(kind, stuck ? "shot into the crate, which the rope pulls" : $"shot, the arrow is {harpoon.ArrowState}", stuck);
            if (stuck)
            {
                yield return Wait.Seconds(0.5f);
                input!.PressHit();
                yield return Wait.Seconds(0.3f);
            }
        }
        else
        {
            Note(kind, "held, no use known to the director", false);
        }

        yield return Rest();
    }

    /// <summary>Waits (at most 15 s) until the visitor is on its feet again.</summary>
    private IEnumerator Standing(ActorBase visitor)
    {
        var machine = visitor.ActorInstaller?.GetModule<StateMachineModule>();
        var deadline = Time.Time + 15f;
        while (machine != null && machine.IsState(ActorStates.Knockout) && Time.Time < deadline)
        {
            yield return null;
        }

        yield return Wait.Seconds(0.5f);
    }

    /// <summary>
    /// Walks up to the visitor with the jetpack until the prompt shows that letting go would strap it on, looking at
    /// the chest, and lets go there.
    /// </summary>
    private IEnumerator StrapOn(Jetpack jetpack, ActorBase visitor)
    {
        var chest = visitor.ActorInstaller?.GetModule<BodyReferencesModule>()?._chestSocket;
        if (chest == null)
        {
            yield break;
        }

        var prompt = zoo!.Interaction!.InfoButton;
        bool Offered() => prompt.IsShown && prompt.CurrentAction == Interface.ActionType.Place && ReferenceEquals(prompt.Target, chest.Transform);
        yield return WalkTo(chest.Transform.Position, 0.9f);
        yield return BringHandTo(chest.Transform.Position, Offered, 6f);
        input!.Steer(Vector2.Zero, Vector2.Zero);
        input.PressGrab();
        var worn = Time.Time + 1.5f;
        while (Time.Time < worn && !jetpack.WasActivated)
        {
            yield return null;
        }
    }

    /// <summary>A crate in the cage whose sides stand at <paramref name="height"/>, else the standing visitor.</summary>
    private SceneObject? AtHeight(float height)
    {
        foreach (var crate in zoo!.Interaction!.Crates)
        {
            if (InCage(crate) && crate.GetComponent<Zoo.Engine.Physics.BoxCollider>() is { } box && box.Bounds.Min.Y < height - 0.05f && box.Bounds.Max.Y > height + 0.05f)
            {
                return crate;
            }
        }

        return zoo.DemoCharacter?.SceneObject;
    }

    /// <summary>The crate nearest the middle of the cage, of those still in it.</summary>
    private SceneObject? CrateInCage()
    {
        var middle = new Vector3(0f, 0f, World.ZooLayout.Depth * 0.5f);
        return zoo!.Interaction!.Crates.Where(InCage).OrderBy(c => Vector3.DistanceSquared(c.Transform.Position, middle)).FirstOrDefault();
    }

    private static bool InCage(SceneObject item)
    {
        var at = item.Transform.Position;
        return item.ActiveInHierarchy && at.Z > 0.5f && at.Z < World.ZooLayout.Depth - 0.5f && MathF.Abs(at.X) < World.ZooLayout.HalfWidth - 0.5f && at.Y > -0.5f && at.Y < 3f;
    }

    private int Busy(PickupKind kind) => zoo!.Interaction!.Pickups.GetBusyCountByType(kind);

    private static Vector3 Head(ActorBase actor) => (actor.ActorInstaller?.GetModule<AnimatorModule>()?.Root.Position ?? actor.Transform.Position) + new Vector3(0f, 1.55f, 0f);
}
