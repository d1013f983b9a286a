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
public sealed class ItemsShowcaseDirector : Component
{
    private const float TurnGain = 5f;
    private const float MaxTurnRate = 220f;

    public DirectorInputFacade? input;
    public ZooSceneInstaller? zoo;

    private Transform _eye = null!;
    private Transform _body = null!;
    private NonVrHandAttractor? _attractor;
    private NonVrHandsGrabber? _grabber;
    private int _acted;
    private int _played;

    /// <summary>The lines logged so far (without the tag), in order.</summary>
    public List<string> Report { get; } = new();

    public bool Done { get; private set; }

    protected override void OnStart()
    {
        if (input == null || zoo?.Interaction == null || zoo.Props == null || zoo.Mechanisms == null)
        {
            Log.Warning("[ItemsShowcase] The director has no input facade or no zoo handles; it plays nothing.");
            return;
        }

        _eye = zoo.Player.GetComponentInChildren<Camera>()!.Transform;
        _body = zoo.Player.Transform;
        _attractor = zoo.Interaction.Attractor;
        _grabber = zoo.Interaction.Grabber;
        StartRoutine(Play());
    }

    private IEnumerator Play()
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
            if (_grabber == null || !_grabber.IsGrabbedRight)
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
                while (Time.Time < thrown && (_grabber?.IsGrabbedRight ?? false))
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
                var card = _grabber?.GrabbedGripRight?.Pickup?.GetComponent<Photocard>() != null;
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
        input!.Steer(Vector2.Zero, Vector2.Zero);
        Log.Info($"[ItemsShowcase] done: {_acted} of {_played} items acted");
        Done = true;
    }

    private int Busy(PickupKind kind) => zoo!.Interaction!.Pickups.GetBusyCountByType(kind);

    private static Vector3 Head(ActorBase actor) => (actor.ActorInstaller?.GetModule<AnimatorModule>()?.Root.Position ?? actor.Transform.Position) + new Vector3(0f, 1.55f, 0f);

    private static Vector3 Chest(ActorBase actor) => (actor.ActorInstaller?.GetModule<AnimatorModule>()?.Root.Position ?? actor.Transform.Position) + new Vector3(0f, 1.2f, 0f);

    private void Note(string item, string what, bool acted)
    {
        _played++;
        if (acted)
        {
            _acted++;
        }

        Report.Add($"{item}: {what}");
        Log.Info($"[ItemsShowcase] {item}: {what}");
    }

    /// <summary>Takes a pickup: walks up to it, aims the hand at it and presses grab until it is in the hand.</summary>
    private IEnumerator Take(Pickup pickup)
    {
        yield return WalkTo(pickup.Transform.Position, 1.1f);
        var deadline = Time.Time + 3f;
        while (Time.Time < deadline && !ReferenceEquals(_attractor?.PickupHover, pickup))
        {
            Aim(pickup.Transform.Position, walk: false);
            yield return null;
        }

        input!.Steer(Vector2.Zero, Vector2.Zero);
        input.PressGrab();
        var held = Time.Time + 2.5f;
        while (Time.Time < held && !(_grabber?.IsGrabbedRight ?? false))
        {
            yield return null;
        }
    }

    /// <summary>Turns to a point from at most <paramref name="range"/> metres and presses hit <paramref name="presses"/> times.</summary>
    private IEnumerator UseOn(Vector3 point, float range, int presses)
    {
        yield return WalkTo(point, range);
        yield return LookAt(point, 2f, 2f);
        for (var i = 0; i < presses; i++)
        {
            input!.PressHit();
            yield return Wait.Seconds(0.35f);
        }
    }

    /// <summary>Presses a world button: walks up, aims at it until the hand's aim shows it, presses grab.</summary>
    private IEnumerator Press(Interface.WorldButton button)
    {
        var at = button.Transform.Position;
        yield return WalkTo(at, 1.3f);
        var deadline = Time.Time + 3f;
        while (Time.Time < deadline && !ReferenceEquals(_attractor?.WorldButton, button))
        {
            Aim(at, walk: false);
            yield return null;
        }

        input!.Steer(Vector2.Zero, Vector2.Zero);
        input.PressGrab();
        yield return Wait.Seconds(0.2f);
    }

    /// <summary>Puts down what the hand holds (grab again) and steps back.</summary>
    private IEnumerator Rest()
    {
        if (_grabber?.IsGrabbedRight ?? false)
        {
            input!.PressGrab();
        }

        yield return Wait.Seconds(0.4f);
    }

    private IEnumerator WalkTo(Vector3 point, float stop)
    {
        var deadline = Time.Time + 8f;
        while (Time.Time < deadline && Flat(point - _body.Position).Length() > stop)
        {
            Aim(point, walk: true);
            yield return null;
        }

        input!.Steer(Vector2.Zero, Vector2.Zero);
    }

    private IEnumerator LookAt(Vector3 point, float tolerance, float seconds)
    {
        var deadline = Time.Time + seconds;
        while (Time.Time < deadline && Aim(point, walk: false) > tolerance)
        {
            yield return null;
        }

        input!.Steer(Vector2.Zero, Vector2.Zero);
    }

    /// <summary>One frame of steering toward <paramref name="point"/>; returns the larger of the yaw and pitch errors in degrees.</summary>
    private float Aim(Vector3 point, bool walk)
    {
        var to = point - _eye.Position;
        var flat = Flat(to);
        var forward = _eye.Forward;
        var yaw = Degrees(MathF.Atan2(forward.X, forward.Z));
        var wantYaw = Degrees(MathF.Atan2(flat.X, flat.Z));
        var yawError = Wrap(wantYaw - yaw);
        var pitch = Degrees(MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)));
        var wantPitch = Degrees(MathF.Atan2(-to.Y, Math.Max(flat.Length(), 0.01f)));
        var pitchError = wantPitch - pitch;
        var look = new Vector2(Math.Clamp(yawError * TurnGain, -MaxTurnRate, MaxTurnRate), Math.Clamp(-pitchError * TurnGain, -MaxTurnRate, MaxTurnRate));
        var move = walk && MathF.Abs(yawError) < 25f ? new Vector2(0f, 1f) : Vector2.Zero;
        input!.Steer(move, look);
        return MathF.Max(MathF.Abs(yawError), MathF.Abs(pitchError));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float Degrees(float radians) => radians * (180f / MathF.PI);

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees > 180f ? degrees - 360f : degrees < -180f ? degrees + 360f : degrees;
    }
}
