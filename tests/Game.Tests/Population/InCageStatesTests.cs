/*
 * Drives the teasing and toilet states of pooled visitors and reads the results from the player's
 * vignette and health, from rigidbody velocities and from the toilet's busy flag. Tests place eye
 * targets relative to the visitor's root, enter a state through the state machine and then either
 * raise an animation event by hand or step time. The toilet belongs to the world's shared points,
 * so a test sets it before any visitor is sent there. Chances are pinned, or repeated often
 * enough, where a random draw would make the result uncertain.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.Zoo.Actors;
using Zoo.Content.Actors;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Physics;
using Zoo.Game.Tests.Actors;

namespace Zoo.Game.Tests.Population;

/// <summary>What visitors do inside the cage: teasing (the poke and the shaking push) and the toilet.</summary>
public sealed class InCageStatesTests
{
    private static EyeTarget Target(Scene scene, EyeTargetType kind, Vector3 position, Transform? parent = null)
    {
        var target = scene.CreateObject(kind + " Target", parent).AddComponent<EyeTarget>();
        target._eyeTargetType = kind;
        target.Transform.Position = position;
        return target;
    }

    /// <summary>The player's hit vignette, hidden: a hit shows it at once.</summary>
    private static Veltrane.VR.Vignette HitFeedback(ActorWorld world)
    {
        var vignette = world.PlayerVignette;
        vignette._visibility = 0f;
        return vignette;
    }

    /// <summary>
    /// Brings a second visitor out of the same pool, stilled before it spawns; the frame stepped
    /// afterwards lets it settle before a test uses it.
    /// </summary>
    private static ActorZoo SpawnAnother(ActorWorld world)
    {
        Assert.True(world.Pool.TryGet(new ActorTypes(ActorKind.Visitor), out var item, false));
        var actor = (ActorZoo)item!.ActorBase!;
        ActorPathTests.StandStill(actor);
        actor.Spawn(null, 1);
        world.Host.StepFrame();
        return actor;
    }

    /// <summary>
    /// Distances run along the root's forward direction and heights up from the root. Both ends of
    /// the reach count as hits, 0.7 and 1.2, while 0.69 and 1.21 miss. A target 2.5 m up or
    /// slightly below the root is missed even at a good distance.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.5f, true)]
    [InlineData(0.6f, 1.5f, false)]
    [InlineData(0.69f, 1.5f, false)]
    [InlineData(0.7f, 1.5f, true)]
    [InlineData(1.2f, 1.5f, true)]
    [InlineData(1.21f, 1.5f, false)]
    [InlineData(1f, 2.5f, false)]
    [InlineData(1f, -0.1f, false)]
    public void A_poke_hits_the_player_straight_ahead_from_0_7_to_1_2_metres_and_up_to_2_metres_higher(float ahead, float up, bool hit)
    {
        var (world, actor) = ZooStatesTests.Visitor();
        using var _ = world;
        var vignette = HitFeedback(world);
        var root = actor.GetComponent<AnimatorModule>()!.Root;
        Target(world.Scene, EyeTargetType.Player, root.Position + (root.Forward * ahead) + new Vector3(0f, up, 0f));
        world.Host.StepFrame();

        actor.StateMachine.ChangeState(ActorStates.Annoy);
        // Raised by hand straight after the state change, so neither the clip's timing nor any
        // movement of the visitor affects the measured distance.
        actor.GetComponent<AnimatorModule>()!.OnAnimationEvent(new AnimationEvent(0f, "OnAnimationEvent", "Attack"));

        // Hit feedback without damage: the vignette shows, the health stays full.
        Assert.Equal(hit ? 1f : 0f, vignette.CurrentVisibility);
        Assert.Equal(1f, world.PlayerHealth.Health);
    }

    [Fact]
    public void The_poke_lands_only_while_teasing_and_the_state_puts_back_what_it_changed()
    {
        var (world, actor) = ZooStatesTests.Visitor();
        using var _ = world;
        var vignette = HitFeedback(world);
        var animator = actor.GetComponent<AnimatorModule>()!;
        Target(world.Scene, EyeTargetType.Player, animator.Root.Position + (animator.Root.Forward * 1f) + new Vector3(0f, 1.5f, 0f));
        world.Host.StepFrame();
        var attention = actor.GetComponent<AttentionModule>()!;

        actor.StateMachine.ChangeState(ActorStates.Annoy);
        Assert.True(attention.OnlyPlayer);
        actor.StateMachine.ChangeState(ActorStates.Idle);
        Assert.False(attention.OnlyPlayer);
        // The target still stands 1 m ahead, within reach, so the missing hit can only come from
        // having left the teasing state.
        animator.OnAnimationEvent(new AnimationEvent(0f, "OnAnimationEvent", "Attack"));
        Assert.Equal(0f, vignette.CurrentVisibility);
    }

    /// <summary>
    /// With no weight on any entry the draw has nothing to choose by and has to fall back to index
    /// 0. Repeating it twenty times would show up a random pick.
    /// </summary>
    [Fact]
    public void With_every_chance_at_zero_the_first_teasing_animation_stays()
    {
        var (world, actor) = ZooStatesTests.Visitor();
        using var _ = world;
        var annoy = actor.GetComponent<ActorAnnoyState>()!;
        foreach (var animation in annoy._animations)
        {
            animation.Chance = 0f;
        }

        for (var i = 0; i < 20; i++)
        {
            annoy.DrawAnimation();
            Assert.Equal(0, annoy.CurrentAnimationID);
        }
    }

    [Fact]
    public void Shaking_a_little_monkey_pushes_its_body_by_the_hands_mean_speed_from_half_a_second_on()
    {
        var (world, actor) = ZooStatesTests.Visitor();
        using var _ = world;
        var annoy = actor.GetComponent<ActorAnnoyState>()!;
        annoy._attackPeriod = Vector2.Zero;
        var shake = Array.FindIndex(annoy._animations, a => a.AnimationState == ActorAnimatorFields.States.LIT_MONKEY_SHAKE_CAGE);
        Assert.True(shake >= 0);
        // With every other chance at zero and the shaking at 1, the state's own draw has to pick
        // the shaking animation.
        foreach (var animation in annoy._animations)
        {
            animation.Chance = 0f;
        }

        annoy._animations[shake].Chance = 1f;

        // The hands move at 2 and 0 m/s along x: the push adds their mean, 1 m/s, to the shaken body every physics step.
        var references = actor.GetComponent<BodyReferencesModule>()!;
        // Both hand bodies are placed far from the visitor, where they touch nothing; only their
        // velocities matter. One moves and one rests, which tells the mean of 1 from the sum or
        // from a single hand's speed.
        references._leftHandRigidbody = FreeBody(world.Scene, "Left Hand", new Vector3(10f, 5f, 10f), new Vector3(2f, 0f, 0f));
        references._rightHandRigidbody = FreeBody(world.Scene, "Right Hand", new Vector3(-10f, 5f, 10f), Vector3.Zero);

        var root = actor.GetComponent<AnimatorModule>()!.Root;
        Rigidbody? monkeyBody = null;
        // The eye target half a metre ahead is what the visitor teases, while the body to be
        // pushed hangs 3 m up, clear of other colliders. Both belong to the same character, which
        // links the one to the other.
        world.Character<PlainActor>("Little Monkey", r =>
        {
            r.Transform.Position = root.Position + (root.Forward * 0.5f) + new Vector3(0f, 3f, 0f);
            monkeyBody = FreeBody(world.Scene, "Body", r.Transform.Position, Vector3.Zero, r.Transform);
            r.AddComponent<BodyReferencesModule>()._rigidbody = monkeyBody;
            Target(world.Scene, EyeTargetType.LittleMonkey, root.Position + (root.Forward * 0.5f) + new Vector3(0f, 0.5f, 0f), r.Transform);
        });
        world.Host.StepFrame();

        actor.StateMachine.ChangeState(ActorStates.Annoy);
        world.Host.StepSeconds(0.3f);
        // At 0.3 seconds the push has not begun. Without gravity the body is exactly at rest, so
        // an exact comparison works.
        Assert.Equal(Vector3.Zero, monkeyBody!.Velocity);

        world.Host.StepSeconds(0.5f);
        Assert.Equal(ActorStates.Annoy, actor.StateMachine.CurrentStateID);
        // Only a lower bound, because the push is added again in each physics step and the speed
        // keeps growing past the first 1 m/s.
        Assert.True(monkeyBody.Velocity.X >= 0.99f, $"pushed to {monkeyBody.Velocity}");
        Assert.Equal(0f, monkeyBody.Velocity.Y, 3);
        Assert.Equal(0f, monkeyBody.Velocity.Z, 3);
    }

    /// <summary>
    /// Without gravity, a change in the body's velocity comes from what pushes it and not from
    /// falling.
    /// </summary>
    private static Rigidbody FreeBody(Scene scene, string name, Vector3 position, Vector3 velocity, Transform? parent = null)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = 0.05f;
        var body = obj.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = velocity;
        return body;
    }

    /// <summary>
    /// The measure is the Y part of the hips' up direction, the cosine of their tilt: 0.99 allows
    /// about 8 degrees and 0.9, for squatting, about 26. An empty name plays no clip and leaves the
    /// visitor standing.
    /// </summary>
    [Theory]
    [InlineData("", 0.99f)]
    [InlineData("TeasingGorrila", 0.99f)]
    [InlineData("LitMonkeyShakeCage", 0.99f)]
    [InlineData("ZooPoopLoop", 0.9f)]
    public void Standing_teasing_and_squatting_keep_the_physical_body_upright(string state, float leastUp)
    {
        var (world, actor) = ZooStatesTests.Visitor();
        using var _ = world;
        if (state.Length > 0)
        {
            actor.GetComponent<AnimatorModule>()!.CrossFadeInFixedTime(Animator.StringToHash(state), 0.2f);
        }

        var hips = actor.GetComponent<RagdollModule>()!.PlivetMixer.RootBoneRb!;
        // Sampled once a second for four seconds, so a slow topple shows up as well as an
        // immediate fall.
        for (var i = 0; i < 4; i++)
        {
            world.Host.StepSeconds(1f);
            Assert.True(Vector3.Transform(Vector3.UnitY, hips.Rotation).Y > leastUp, $"{state} after {i + 1} s: hips up {Vector3.Transform(Vector3.UnitY, hips.Rotation)}");
        }
    }

    [Fact]
    public void The_toilet_takes_one_visitor_at_a_time_who_squats_there_until_changed()
    {
        var (world, first) = ZooStatesTests.Visitor();
        using var _ = world;
        var firstRoot = first.GetComponent<AnimatorModule>()!.Root;
        var toilet = world.Scene.CreateObject("Toilet").Transform;
        // The toilet stands where the first visitor already is, so it has no way to walk before it
        // squats.
        toilet.Position = firstRoot.Position;
        toilet.Rotation = firstRoot.Rotation;
        world.Points._toilet = toilet;
        var second = SpawnAnother(world);

        first.StateMachine.ChangeState(ActorStates.Poop);
        Assert.True(world.Points.IsToiletBusy);
        // A free toilet turns down four checks in five anyway, so one refusal would prove little.
        // Fifty in a row would happen by chance only about once in 70,000 runs.
        for (var i = 0; i < 50; i++)
        {
            Assert.False(second.StateMachine.CanChangeTo(ActorStates.Poop));
        }

        // Sent there anyway, the second visitor does not take the toilet and teases instead; leaving does not free it.
        second.StateMachine.ChangeState(ActorStates.Poop);
        world.Host.StepFrame();
        world.Host.StepFrame();
        Assert.Equal(ActorStates.Annoy, second.StateMachine.CurrentStateID);
        Assert.True(world.Points.IsToiletBusy);
        Assert.True(first.GetComponent<ActorPoopState>()!.HoldsToilet);

        world.Host.StepSeconds(6f);
        var animator = first.GetComponent<AnimatorModule>()!;
        Assert.Equal(ActorStates.Poop, first.StateMachine.CurrentStateID);
        // By now the squat may be in its loop or in the other clip, so either is accepted.
        Assert.True(animator.IsState(ActorAnimatorFields.States.ZOO_POOP_LOOP, ActorAnimatorFields.States.ZOO_POOP_APOTHEOSE));

        first.StateMachine.ChangeState(ActorStates.Idle);
        Assert.False(world.Points.IsToiletBusy);
    }

    [Fact]
    public void A_visitor_put_back_into_its_pool_on_the_toilet_frees_it_at_once()
    {
        var (world, actor) = ZooStatesTests.Visitor();
        using var _ = world;
        // The visitor's own root serves as the toilet, so it is in place from the start.
        world.Points._toilet = actor.GetComponent<AnimatorModule>()!.Root;
        actor.StateMachine.ChangeState(ActorStates.Poop);
        Assert.True(world.Points.IsToiletBusy);
        // No frame is stepped before the check, so freeing the toilet has to be part of despawning
        // and cannot wait for a later update.
        actor.Despawn();
        Assert.False(world.Points.IsToiletBusy);
    }

    [Fact]
    public void A_free_toilet_lets_one_check_in_five_pass()
    {
        var (world, actor) = ZooStatesTests.Visitor();
        using var _ = world;
        world.Points._toilet = world.Scene.CreateObject("Toilet").Transform;
        var passed = 0;
        // Asking does not change the state, so the toilet stays free and each check is a fresh
        // draw. The expected count is 2000 / 5 = 400 with a standard deviation of sqrt(2000 * 0.2
        // * 0.8), about 17.9, so a margin of 80 is about 4.5 of them.
        for (var i = 0; i < 2000; i++)
        {
            passed += actor.StateMachine.CanChangeTo(ActorStates.Poop) ? 1 : 0;
        }

        // 400 expected; the bounds lie more than four standard deviations out.
        Assert.InRange(passed, 320, 480);
    }
}
