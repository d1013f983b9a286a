/*
 * Puts one pooled visitor into a small world and checks the exact limits at which its states and
 * modules act, such as the knockout impulse, the calm time before standing up and the depth that
 * despawns it. All tests but the distance one start from Visitor, which builds the world, takes
 * the actor from the pool and spawns it. They then call a state's methods directly or change its
 * state by hand, and step the host only where the effect needs frames to show. The world comes
 * back to the test, which owns it and disposes it through its using variable.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.Zoo.Actors;
using Zoo.Content.Actors;
using Zoo.Engine;
using Zoo.Game.Tests.Actors;

namespace Zoo.Game.Tests.Population;

public sealed class ZooStatesTests
{
    /// <summary>A pooled visitor in the fixture world, spawned standing still; the world steps once (<paramref name="extra"/> adds to the scene).</summary>
    internal static (ActorWorld World, ActorZoo Actor) Visitor(Action<ActorWorld, Scene, Zoo.Engine.Injection.SceneContext>? extra = null)
    {
        var world = ActorWorld.Build((w, scene, context) =>
        {
            w.Pool._prefabs.Add(ActorTemplates.Visitor);
            var ground = scene.CreateObject("Ground");
            ground.Layer = global::Zoo.Content.PhysicsLayers.Ground;
            // A box one metre thick centred at -0.5 has its top face at height 0, the height the
            // visitor stands on.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<global::Zoo.Engine.Physics.BoxCollider>().Size = new Vector3(40f, 1f, 40f);
            extra?.Invoke(w, scene, context);
        });
        world.Host.StepFrame();
        Assert.True(world.Pool.TryGet(new ActorTypes(ActorKind.Visitor), out var item, false));
        var actor = (ActorZoo)item!.ActorBase!;
        // Standing still is set up before Spawn, so that it already holds in the first frame the
        // spawned actor runs.
        ActorPathTests.StandStill(actor);
        actor.Spawn(null, 0);
        world.Host.StepFrame();
        return (world, actor);
    }

    [Theory]
    [InlineData(5.99f, false)]
    [InlineData(6f, true)]
    public void A_head_hit_knocks_out_from_an_impulse_of_six(float impulse, bool knocked)
    {
        var (world, actor) = Visitor();
        using var _ = world;
        var state = actor.GetComponent<ActorKnockoutState>()!;
        var heard = new List<ActorEventType>();
        world.Events.OnActorEvent += (_, e) => heard.Add(e);
        // The hit is handed straight to the state, without physics. The whole impulse lies along
        // X, so its length is exactly the test's number: 5.99 leaves the visitor idle and 6 itself
        // already knocks it out.
        state.OnHeadHit(null, actor.Transform.Position + Vector3.UnitY * 1.6f, new Vector3(impulse, 0f, 0f), 2f);
        Assert.Equal(knocked ? ActorStates.Knockout : ActorStates.Idle, actor.StateMachine.CurrentStateID);
        // Comparing the whole list proves a single Knockout event for a hard hit and none for a
        // weak one. The handler was added after the spawn, so earlier events cannot get in.
        Assert.Equal(knocked ? new[] { ActorEventType.Knockout } : [], heard);
        Assert.Equal(!knocked, actor.GetTemp<bool>(ActorTempValues.CanReactToDamage));
    }

    [Fact]
    public void Only_a_knockout_item_knocks_out_through_the_body_and_the_locked_sockets_get_their_settings_back()
    {
        var (world, actor) = Visitor();
        using var _ = world;
        var state = actor.GetComponent<ActorKnockoutState>()!;
        var left = state._socketsToDisable[0];
        left.CanAttach = false;

        // Hands are closed unless a visitor takes something; open one, to see both settings come back.
        state._socketsToDisable[1].CanAttach = true;
        var stone = world.Scene.CreateObject("stone");
        // The stone hits with 50 and the crate below with only 7, so the missing KnockoutItem, and
        // not a lack of force, is what keeps the visitor on its feet here.
        state.OnBodyHit(stone, actor.Transform.Position, new Vector3(50f, 0f, 0f), 2f);
        Assert.Equal(ActorStates.Idle, actor.StateMachine.CurrentStateID);

        var crate = world.Scene.CreateObject("crate");
        crate.AddComponent<KnockoutItem>();
        state.OnBodyHit(crate, actor.Transform.Position, new Vector3(7f, 0f, 0f), 2f);
        Assert.Equal(ActorStates.Knockout, actor.StateMachine.CurrentStateID);
        // This socket was closed beforehand, so only Enabled can show that the knockout locked it;
        // the second socket, opened above, shows that CanAttach is shut as well.
        Assert.False(left.Enabled);
        Assert.False(state._socketsToDisable[1].CanAttach);

        // Leaving the knockout state is what restores the sockets. The first must come back
        // enabled but still closed, which a plain reopening of every socket would get wrong.
        actor.StateMachine.ChangeState(ActorStates.Idle);
        Assert.True(left.Enabled);
        Assert.False(left.CanAttach);
        Assert.True(state._socketsToDisable[1].CanAttach);
    }

    [Fact]
    public void A_knocked_out_visitor_stands_up_after_five_calm_seconds_but_never_while_endlessly_down()
    {
        var (world, actor) = Visitor();
        using var _ = world;
        actor.SetTemp(ActorTempValues.EndlessKnockout, true);
        actor.StateMachine.ChangeState(ActorStates.Knockout);
        world.Host.StepSeconds(7f);
        Assert.Equal(ActorStates.Knockout, actor.StateMachine.CurrentStateID);

        actor.SetTemp(ActorTempValues.EndlessKnockout, false);
        // StepUntil gives the number of frames stepped, so reaching the limit of 1800 (30 s at 60
        // frames a second) would mean that the visitor never stood up.
        var frames = world.Host.StepUntil(() => actor.StateMachine.CurrentStateID != ActorStates.Knockout, 60 * 30);
        Assert.True(frames < 60 * 30);
        // Five seconds are 300 frames, less one frame of slack, so 299. The seven seconds spent
        // endlessly down must not count towards them, or the visitor would stand up almost at
        // once.
        Assert.True(frames >= 60 * 5 - 1, $"stood up after {frames} frames");
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(2.01f, false)]
    public void Despawning_states_go_back_within_two_metres_ignoring_height(float distance, bool reached)
    {
        using var host = new HeadlessHost();
        host.LoadScene("d", _ => { });
        var target = host.CreateObject("t").Transform;
        var root = host.CreateObject("r").Transform;
        // The target lies 5 m up, so for the 2 m case the straight distance is about 5.39 m; it
        // can only count as reached if height is left out. The limit itself is included, as 2
        // passes and 2.01 does not.
        target.Position = new Vector3(distance, 5f, 0f);
        Assert.Equal(reached, DespawnDistance.Reached(target, root, 2f));
    }

    [Fact]
    public void The_post_fight_state_with_no_free_point_stands_the_visitor_where_it_is_then_it_walks_off()
    {
        var (world, actor) = Visitor();
        using var _ = world;
        var at = actor.GetComponent<AnimatorModule>()!.Root.Position;
        actor.StateMachine.ChangeState(ActorStates.ActorPostFight);
        // No frame runs between the change of state and this check, so it catches a jump made on
        // entering the state. X is compared to three decimals.
        Assert.Equal(at.X, actor.GetComponent<AnimatorModule>()!.Root.Position.X, 3);
        world.Host.StepSeconds(2.5f);
        Assert.Equal(ActorStates.GoToDespawnPoint, actor.StateMachine.CurrentStateID);
    }

    [Fact]
    public void The_reaction_pack_gets_the_characters_container()
    {
        var (world, actor) = Visitor();
        using var _ = world;
        var pack = (ActorZooStateAnimationPack)actor.GetComponent<ActorReactionState>()!._reactionsPack!;
        var single = (ActorZooStateAnimation)pack._states[0];
        // This asks for the very same object, so a second voice manager with equal contents would
        // fail.
        Assert.Same(world.Voices, single.VoicelineManager);
    }

    [Fact]
    public void Underground_despawns_at_minus_two_not_at_minus_one_point_nine_nine()
    {
        var (world, actor) = Visitor();
        using var _ = world;
        var root = actor.GetComponent<AnimatorModule>()!.Root;
        var module = actor.GetComponent<DeactivateUndergroundModule>()!;
        // The limit is set here so that the two depths below do not depend on the template's own
        // value. Despite the field's name, a root at exactly the limit is despawned too.
        module._heightLessThan = -2f;
        root.Position = new Vector3(0f, -1.99f, 0f);
        world.Host.StepFrame();
        Assert.True(actor.SceneObject.ActiveSelf);
        root.Position = new Vector3(0f, -2f, 0f);
        world.Host.StepFrame();
        Assert.False(actor.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0.1f, 0.714f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0.03f, 1f)]
    public void A_hand_beside_its_bar_target_gets_a_faded_pull(float beside, float weight)
    {
        var (world, actor) = Visitor();
        using var _ = world;
        var cage = actor.GetComponent<HandCageIKModule>()!;
        // The blend is set to full by hand, as no frames run here to change it, so the expected
        // weights come from the hand's distance alone.
        cage._weightLerp = 1f;
        var offset = cage._leftOffset;
        // Both sides are rounded to two decimals, so 0.714 stands for a result that rounds to
        // 0.71. Nearer than that, at 0.03, the pull is full, and at 0.2 it is gone.
        Assert.Equal(weight, cage.HandWeight(offset, offset + new Vector3(beside, 0f, 0f)), 2);

        // Below its target the height test does not fade it.
        Assert.Equal(1f, cage.HandWeight(offset, offset - new Vector3(0f, 0.5f, 0f)), 3);
    }
}
