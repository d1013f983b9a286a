/*
 * Checks the fight state in two ways: single blows, by calling its attack handler directly with a
 * player target at a chosen place, and a whole fight, by entering the state and stepping time.
 * Both start from a standing visitor at the origin and add the player through the shared Player
 * helper, which the second test does only after the fighter has waited without a target.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.Zoo.Actors;
using Zoo.Content.Actors;
using Zoo.Engine;
using Zoo.Game.Tests.Actors;

namespace Zoo.Game.Tests.Population;

public sealed class FightTests
{
    /// <summary>A pooled visitor standing still at the origin facing +z, on ground.</summary>
    private static (ActorWorld World, ActorZoo Actor) Fighter() => ZooStatesTests.Visitor();

    /// <summary>
    /// The object stays inactive until its type and position are set, so the target first becomes
    /// active as a player at the right place, not as a half-made one.
    /// </summary>
    internal static EyeTarget Player(ActorWorld world, Vector3 at)
    {
        var o = world.Scene.CreateObject("Player Head");
        o.SetActive(false);
        o.Transform.Position = at;
        o.AddComponent<EyeTarget>()._eyeTargetType = EyeTargetType.Player;
        o.SetActive(true);
        return o.GetComponent<EyeTarget>()!;
    }

    /// <summary>
    /// The metre is measured along the ground: a target at z = 0.99 and height 1 is hit, though it
    /// is about 1.4 m from the origin in space. At 0.7 and 0.7 the ground distance is 0.99, so a
    /// blow also lands 45 degrees off centre.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.99f, 1f, true)]
    [InlineData(0f, 1.01f, 1f, false)]
    [InlineData(0.7f, 0.7f, 1f, true)]
    [InlineData(0f, 0.8f, 1.6f, false)]
    [InlineData(0f, 0.8f, 0.4f, false)]
    [InlineData(0f, -0.8f, 1f, false)]
    public void A_blow_lands_within_a_metre_in_front_at_body_height(float x, float z, float height, bool lands)
    {
        var (world, actor) = Fighter();
        using var _ = world;
        Player(world, new Vector3(x, height, z));
        var attacks = 0;
        world.Events.OnActorEvent += (_, e) => attacks += e == ActorEventType.Attack ? 1 : 0;
        actor.GetComponent<ActorFightState>()!.OnAttack("Attack");
        Assert.Equal(lands ? 0.5f : 1f, world.PlayerHealth.Health, 3);
        Assert.Equal(lands ? 1 : 0, attacks);

        // Other events of the clips deal nothing.
        actor.GetComponent<ActorFightState>()!.OnAttack("Throw");
        Assert.Equal(lands ? 0.5f : 1f, world.PlayerHealth.Health, 3);
    }

    [Fact]
    public void Without_a_target_the_fighter_holds_its_pose_and_takes_the_fight_up_when_one_appears()
    {
        var (world, actor) = Fighter();
        using var _ = world;
        using var log = Log.Capture();
        var fight = actor.GetComponent<ActorFightState>()!;
        var locomotion = actor.ActorInstaller!.GetModule<LocomotionAnimatorModule>()!;
        var root = actor.ActorInstaller!.GetModule<AnimatorModule>()!.Root;
        actor.StateMachine.ChangeState(ActorStates.ActorFight);
        // Counts towards the fight's ten seconds: with the 1.5 and 6 seconds stepped later it
        // makes a little over 10.5, just past the limit.
        world.Host.StepSeconds(3f);
        Assert.Equal(ActorStates.ActorFight, actor.StateMachine.CurrentStateID);
        Assert.True(fight.IsHolding);
        Assert.Null(locomotion.Target);
        Assert.True(Flat(root.Position).Length() < 0.05f, $"stood where it was ({root.Position})");
        Assert.Empty(log.Errors);

        // A player 3 m ahead: the fight point stands 0.8 m in front of it on the fighter's side, at height 0.
        Player(world, new Vector3(0f, 1.5f, 3f));
        world.Host.StepFrame();
        Assert.False(fight.IsHolding);
        Assert.Same(fight._target, locomotion.Target);
        world.Host.StepSeconds(1.5f);
        Assert.Equal(0f, fight._target!.Position.Y, 3);
        Assert.Equal(3f - 0.8f, fight._target.Position.Z, 1);
        Assert.Equal(0f, fight._target.Position.X, 2);

        // Ten seconds in, the visitor climbs out whatever the player does.
        world.Host.StepSeconds(6f);
        Assert.Equal(ActorStates.ExitCage, actor.StateMachine.CurrentStateID);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
