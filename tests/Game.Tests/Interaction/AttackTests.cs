/*
 * Checks how an attack is resolved: a melee hit on receivers ahead, the use of a held item in its
 * place, a knockout from airborne contact, and the prompt events around them. The first two tests
 * build an InteractionWorld, subscribe to its events, step it and then press inputs, comparing
 * what was recorded. The knockout test calls the contact handler directly, and the prompt test
 * drives a forwarder on its own without a world.
 */
using System.Numerics;
using _Sources.Scripts.Interaction;
using Veltrane.Actors;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Interaction;

public sealed class AttackTests
{
    /// <summary>
    /// Implementing IUsableItem is what turns the pickup carrying it into something an attack uses;
    /// the counter shows how often.
    /// </summary>
    private sealed class Gun : Component, IUsableItem
    {
        public int Uses;

        public void Use() => Uses++;
    }

    /// <summary>
    /// Supplies the Knockout ID for the state machine to switch to. The hooks stay empty because
    /// the test reads only the machine's current state.
    /// </summary>
    private sealed class KnockoutState : StateBase
    {
        public override ActorStates StateID => ActorStates.Knockout;

        public override void OnInitializeState()
        {
        }

        public override void OnDestroyState()
        {
        }

        public override void OnStartState()
        {
        }

        public override void OnUpdateState()
        {
        }

        public override void OnEndState()
        {
        }
    }

    /// <summary>
    /// Adds a small sphere with a hit receiver and logs each hit to the caller's list as text. The
    /// impulse length is rounded to a whole number, so float noise cannot break the comparison.
    /// </summary>
    private static HitRecieverBase Receiver(Scene scene, string name, Vector3 position, List<string> hits)
    {
        var part = scene.CreateObject(name);
        part.Transform.Position = position;
        part.AddComponent<SphereCollider>().Radius = 0.1f;
        var receiver = part.AddComponent<HitReciever>();
        receiver.OnHit += (source, point, impulse, _) => hits.Add($"{name} by {source?.Name}: {impulse.Length():F0}");
        return receiver;
    }

    [Fact]
    public void A_melee_hit_reaches_every_hit_receiver_in_the_cone_and_raises_on_attack()
    {
        var hits = new List<string>();
        using var world = InteractionWorld.Build();
        var origin = world.AttackController.Transform.Position;
        Receiver(world.Scene, "Ahead", origin + new Vector3(0f, 0f, 0.8f), hits);
        // This receiver sits exactly 60 degrees off the forward direction and still counts, while
        // Wide, at about 74 degrees, does not.
        Receiver(world.Scene, "Edge", origin + new Vector3(MathF.Sin(MathF.PI / 3f) * 0.7f, 0f, MathF.Cos(MathF.PI / 3f) * 0.7f), hits);
        Receiver(world.Scene, "Wide", origin + new Vector3(0.7f, 0f, 0.2f), hits);
        Receiver(world.Scene, "Behind", origin + new Vector3(0f, 0f, -0.5f), hits);
        Receiver(world.Scene, "Far", origin + new Vector3(0f, 0f, 3f), hits);
        // At the origin itself there is no direction to measure an angle from, and no hit is
        // expected.
        Receiver(world.Scene, "Inside", origin, hits);
        var attacks = new List<(Pickup? Pickup, bool Used)>();
        world.AttackService.OnAttack += (p, used) => attacks.Add((p, used));
        world.Step();

        world.Input.PressHit();

        // Sorted, so the order in which the receivers are reached does not matter.
        Assert.Equal(new[] { "Ahead by Player: 100", "Edge by Player: 100" }, hits.OrderBy(h => h).ToArray());
        // One press raises one attack event, however many receivers were hit.
        Assert.Equal(new (Pickup?, bool)[] { (null, false) }, attacks);
    }

    [Fact]
    public void A_usable_held_item_is_used_instead_of_a_melee_hit()
    {
        var hits = new List<string>();
        using var world = InteractionWorld.Build();
        Receiver(world.Scene, "Ahead", world.AttackController.Transform.Position + new Vector3(0f, 0f, 0.5f), hits);
        var pistol = world.AddPickup("Pistol", new Vector3(0f, 1.5f, 1f));
        // A kinematic body ignores gravity, so the pistol stays within reach until it is grabbed.
        pistol.Rigidbody!.IsKinematic = true;
        var gun = pistol.SceneObject.AddComponent<Gun>();
        var shootAvailable = 0;
        world.Forwarder.OnShootAvailable += () => shootAvailable++;
        var attacks = new List<(Pickup? Pickup, bool Used)>();
        world.AttackService.OnAttack += (p, used) => attacks.Add((p, used));
        world.Step();
        world.Input.PressGrab();
        // Grabbing is not complete when the input returns, so the world is stepped until the right
        // hand reports it, with a limit that keeps a failed grab from looping forever.
        world.Headless.StepUntil(() => world.Grabber.IsGrabbedRight, 600);

        world.Input.PressHit();

        Assert.Equal(1, gun.Uses);
        Assert.Empty(hits);
        Assert.Equal(1, shootAvailable);
        Assert.Equal(new (Pickup?, bool)[] { (pistol, true) }, attacks);

        // The second grab press lets go of the pistol. The next hit is a melee hit again: the use
        // count stays at 1 and the receiver ahead records its first hit.
        world.Input.PressGrab();
        world.Input.PressHit();
        Assert.Equal(1, gun.Uses);
        Assert.Single(hits);
    }

    [Fact]
    public void The_airborne_attack_knocks_a_character_out_when_its_state_machine_allows_it()
    {
        using var world = InteractionWorld.Build();
        var visitor = world.Scene.CreateObject("Visitor");
        // The visitor stays inactive while it is assembled, so activation finds the context,
        // installer, state machine, state and head already in place.
        visitor.SetActive(false);
        visitor.AddComponent<Zoo.Engine.Injection.ObjectContext>();
        visitor.AddComponent<ActorInstaller>();
        var machine = visitor.AddComponent<StateMachineModule>();
        visitor.AddComponent<KnockoutState>();
        var body = world.Scene.CreateObject("Head", visitor.Transform);
        var head = body.AddComponent<SphereCollider>();
        body.AddComponent<HitReciever>();
        visitor.SetActive(true);
        var locomotion = world.Scene.CreateObject("Body").AddComponent<Veltrane.VR.Locomotion.NonVrLocomotion>();
        world.AttackController.playerLocomotion = locomotion;

        // The collider belongs to the child Head while the state machine sits on Visitor, so the
        // handler has to get from the part that was touched to the character owning it.
        world.AttackController.OnAirborneContact(head);

        Assert.Equal(ActorStates.Knockout, machine.CurrentStateID);
    }

    [Fact]
    public void The_prompts_are_edge_triggered()
    {
        var forwarder = new InteractionEventForwarder();
        var events = new List<string>();
        forwarder.OnInteractionPossible += () => events.Add("possible");
        forwarder.OnInteractionNotPossible += () => events.Add("not possible");
        forwarder.OnThrowPossible += () => events.Add("throw");
        forwarder.OnThrowNotPossible += () => events.Add("no throw");
        forwarder.OnShootUnavailable += () => events.Add("no shoot");

        // Eight calls leave five records. This drop comes before any grab and adds no "no throw";
        // the second of the two possible calls adds nothing, and "not possible" appears once
        // although three calls ask for it.
        forwarder.ItemDropTrigger();
        forwarder.InteractionPossibleTrigger();
        forwarder.InteractionPossible();
        forwarder.ItemGrabTrigger();
        forwarder.InteractionNotPossibleTrigger();
        forwarder.ItemDropTrigger();
        forwarder.InteractionNotPossibleTrigger();
        forwarder.InteractionNotPossible();

        Assert.Equal(new[] { "possible", "throw", "no shoot", "no throw", "not possible" }, events);
    }
}
