/*
 * Tests how visitors climb into the monkey cage, panic inside it and climb out, in a small world
 * with one interactive point. Cage builds that world, takes visitors from the pool, makes them
 * stand still and spawns them at the given places. Tests then put a state machine into a state by
 * hand, step the host and read modules such as locomotion and hand IK through Module. StepUntil
 * returns the number of frames it took, and dividing by 60 gives seconds. The bars lie along z =
 * 0, with the inside at positive z.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.Zoo.Actors;
using Zoo.Content.Actors;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Game.Tests.Actors;

namespace Zoo.Game.Tests.Population;

public sealed class CageClimbTests
{
    /// <summary>
    /// A fixture with ground, a monkey zone behind z = 0 and one cage-front point at the origin facing +z, and
    /// <paramref name="count"/> pooled visitors standing still, spawned at <paramref name="at"/>.
    /// </summary>
    private static (ActorWorld World, ActorZoo[] Actors, Transform Point) Cage(int count, params Vector3[] at)
    {
        // Assigned inside the build callback, so it holds a point only once Build has returned.
        Transform point = null!;
        var world = ActorWorld.Build((w, scene, _) =>
        {
            w.Pool._prefabs.Add(ActorTemplates.Visitor);
            var ground = scene.CreateObject("Ground");
            ground.Layer = global::Zoo.Content.PhysicsLayers.Ground;
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
            var zone = scene.CreateObject("Monkey Zone");
            // Centre and size give x from -5 to 5 and z from 0 to 8, the same bounds the panic
            // targets are checked against.
            zone.Transform.Position = new Vector3(0f, 1f, 4f);
            zone.AddComponent<BoxCollider>().Size = new Vector3(10f, 4f, 8f);
            var z = zone.AddComponent<Zone>();
            z._zoneName = ZoneName.MonkeyZone;
            w.Zones._zones = [z];
            point = scene.CreateObject("Cage Front").Transform;
            w.Points._north._interactivePoints = [point];
        });
        // One frame runs before the pool is asked for visitors, and another after the spawns, so
        // callers receive actors that have already been through a step.
        world.Host.StepFrame();
        var actors = new ActorZoo[count];
        for (var i = 0; i < count; i++)
        {
            Assert.True(world.Pool.TryGet(new ActorTypes(ActorKind.Visitor), out var item, false));
            actors[i] = (ActorZoo)item!.ActorBase!;
            ActorPathTests.StandStill(actors[i]);

            // Every check may climb here; the zoo's visitors climb on one check in three.
            actors[i].GetComponent<ActorEnterCageState>()!._chance = 1;
            var spawn = world.Scene.CreateObject("spawn " + i).Transform;
            // The array needs one entry for each visitor; a shorter one throws here.
            spawn.Position = at[i];
            actors[i].Spawn(spawn, i);
        }

        world.Host.StepFrame();
        return (world, actors, point);
    }

    /// <summary>
    /// A missing module comes back as null despite the return type, and fails only where the caller
    /// first uses it.
    /// </summary>
    private static T Module<T>(ActorBase actor) where T : ActorModule => actor.ActorInstaller!.GetModule<T>()!;

    [Fact]
    public void The_climb_in_takes_the_clips_length_less_its_cross_fade_hands_off_at_half_and_carries_the_body_over_the_bars()
    {
        var (world, actors, point) = Cage(1, new Vector3(0f, 0f, -0.5f));
        using var _ = world;
        var actor = actors[0];
        var machine = actor.StateMachine;
        var locomotion = Module<LocomotionAnimatorModule>(actor);
        var hands = Module<HandCageIKModule>(actor);
        var root = Module<AnimatorModule>(actor).Root;
        // The clip lasts 5 s and the cross-fade takes 0.2 s of it, leaving 4.8 s, so each half
        // timed below is 2.4 s.
        var duration = Module<AnimatorModule>(actor).GetStateDuration(ActorAnimatorFields.States.ENTER_CAGE, 0.2f);
        Assert.Equal(5f - 0.2f, duration, 3);

        machine.ChangeState(ActorStates.EnterCage);
        Assert.Equal(0f, locomotion._runFactor);
        // Root motion and hand IK being on together mark the start of the climb, which keeps the
        // approach to the point out of the timing. The limit of 600 frames is 10 s.
        var toClimb = world.Host.StepUntil(() => locomotion.IsRootMotion && hands.IsEnabled, 60 * 10);
        Assert.True(toClimb < 60 * 10, "strafed to its point and began to climb");
        Assert.Same(point, hands.Origin);
        Assert.True(locomotion.LegsFixer!._isForceIgnore);

        var handsOff = world.Host.StepUntil(() => !hands.IsEnabled, 60 * 10);
        var top = 0f;
        var done = world.Host.StepUntil(() =>
        {
            // Sampled in the condition because that is evaluated as the frames go by; the peak
            // height is gone by the time the state ends.
            top = MathF.Max(top, root.Position.Y);
            return machine.CurrentStateID != ActorStates.EnterCage;
        }, 60 * 10);
        Assert.Equal(duration * 0.5f, handsOff / 60f, 1);
        // Counted from the moment the hands let go, not from the start of the climb, so the two
        // halves add up to the full 4.8 s.
        Assert.Equal(duration * 0.5f, done / 60f, 1);

        // Inside, it goes to the toilet or teases the animal, with every switch of the climb put back.
        Assert.Contains(machine.CurrentStateID, new[] { ActorStates.Poop, ActorStates.Annoy });
        Assert.True(top > 4.2f, $"cleared the bars (top {top})");
        Assert.True(root.Position.Z > 0.3f, $"came down inside ({root.Position})");
        Assert.False(locomotion.IsRootMotion);
        Assert.False(locomotion.ForceRotateToTarget);
        Assert.False(locomotion.LegsFixer!._isForceIgnore);
        // No point is registered to the visitor any more, so its place at the bars has been given
        // up.
        Assert.Null(world.Points.GetPoint(actor));

        // Out again: to the spot inside in front of the point, over the bars, back outside.
        machine.ChangeState(ActorStates.ExitCage);
        var outside = world.Host.StepUntil(() => machine.CurrentStateID != ActorStates.ExitCage, 60 * 20);
        Assert.True(outside > 0, "climbed out");
        Assert.True(root.Position.Z < 0f, $"stands outside the bars ({root.Position})");
        // A dot product of 0.99 allows about 8 degrees of deviation from facing straight out along
        // -z.
        Assert.True(Vector3.Dot(root.Forward, -Vector3.UnitZ) > 0.99f, $"faced out all the way ({root.Forward})");
        Assert.Equal(1f, Module<HeadIKModule>(actor).Weight);
    }

    /// <summary>
    /// The point is at the origin, so the size of z is the distance. At 0.5 m the visitor strafes,
    /// with run factor 0 and its rotation forced to the target; at 3 m it runs, with factor 1 and
    /// no forced rotation.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, false)]
    [InlineData(-3f, true)]
    public void A_visitor_strafes_to_a_point_within_a_metre_and_runs_to_one_further_away(float z, bool runs)
    {
        var (world, actors, _) = Cage(1, new Vector3(0f, 0f, z));
        using var __ = world;
        actors[0].StateMachine.ChangeState(ActorStates.EnterCage);
        world.Host.StepFrames(3);
        var locomotion = Module<LocomotionAnimatorModule>(actors[0]);
        Assert.Equal(runs ? 1f : 0f, locomotion._runFactor);
        Assert.Equal(!runs, locomotion.ForceRotateToTarget);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_climb_in_is_allowed_only_while_fewer_than_three_are_inside(int inside, bool allowed)
    {
        // Index 0 is the visitor outside who wants to climb in; the others stand inside at z = 4,
        // one metre apart.
        var at = new Vector3[inside + 1];
        at[0] = new Vector3(0f, 0f, -3f);
        for (var i = 1; i <= inside; i++)
        {
            at[i] = new Vector3(i, 0f, 4f);
        }

        var (world, actors, _) = Cage(inside + 1, at);
        using var __ = world;
        Assert.Equal(allowed, actors[0].StateMachine.CanChangeTo(ActorStates.EnterCage));
    }

    [Fact]
    public void A_panic_run_that_meets_nobody_lasts_ten_seconds_with_targets_inside_the_cage_then_climbs_out()
    {
        var (world, actors, _) = Cage(1, new Vector3(0f, 0f, 4f));
        using var __ = world;
        var machine = actors[0].StateMachine;
        var panic = actors[0].GetComponent<ActorPanicRunState>()!;

        // The marker where an earlier run ended, far outside: the run must not start toward it.
        panic._target!.Position = new Vector3(40f, 0f, 40f);
        machine.ChangeState(ActorStates.ActorPanicRun);
        // A set counts a target once however many frames it stays in place. Between 5 and 12
        // entries in 10 s mean a new target roughly every 0.8 to 2 s.
        var targets = new HashSet<Vector3>();
        var frames = world.Host.StepUntil(() =>
        {
            targets.Add(panic._target!.Position);
            return machine.CurrentStateID != ActorStates.ActorPanicRun;
        }, 60 * 15);
        // The wait may last 15 s, so a run that goes on too long is measured and fails here
        // instead of being cut off at 10.
        Assert.Equal(10f, frames / 60f, 1);
        Assert.Equal(ActorStates.ExitCage, machine.CurrentStateID);
        Assert.InRange(targets.Count, 5, 12);
        foreach (var target in targets)
        {
            // The old marker at 40 lies outside these bounds, so a run that set off toward it
            // would fail here.
            Assert.InRange(target.X, -5f, 5f);
            Assert.InRange(target.Z, 0f, 8f);
        }
    }

    /// <summary>
    /// A standing visitor goes down together with the runner. One already in Knockout or
    /// ActorLiesCries keeps its state, and the runner runs on.
    /// </summary>
    [Theory]
    [InlineData(ActorStates.Idle, ActorStates.Knockout, ActorStates.Knockout)]
    [InlineData(ActorStates.Knockout, ActorStates.ActorPanicRun, ActorStates.Knockout)]
    [InlineData(ActorStates.ActorLiesCries, ActorStates.Knockout, ActorStates.ActorLiesCries)]
    public void A_panicking_visitor_knocks_over_whom_it_bumps_into_but_not_one_already_down(ActorStates other, ActorStates runnerAfter, ActorStates otherAfter)
    {
        var (world, actors, _) = Cage(2, new Vector3(0f, 0f, 4f), new Vector3(0.6f, 0f, 4f));
        using var __ = world;
        var runner = actors[0];
        Module<ActorPersonalityModule>(actors[1]).SetCharacter(ActorCharacter.Coward);
        runner.StateMachine.ChangeState(ActorStates.ActorPanicRun);
        actors[1].StateMachine.ChangeState(other);
        // Confirms that the starting state was accepted; without that, the comparison after the
        // touch would prove nothing.
        Assert.Equal(other, actors[1].StateMachine.CurrentStateID);

        // OnTouch is called directly, so the outcome does not wait for a collision in the physics
        // step.
        runner.GetComponent<ActorPanicRunState>()!.OnTouch(actors[1].SceneObject);
        Assert.Equal(runnerAfter, runner.StateMachine.CurrentStateID);
        Assert.Equal(otherAfter, actors[1].StateMachine.CurrentStateID);

        // A prop on the characters' layer has no installer: ignored.
        var prop = world.Scene.CreateObject("prop");
        prop.Layer = runner.SceneObject.Layer;
        // In the first case the runner was knocked out too, so it is put back into its panic run
        // before it touches the prop.
        actors[0].StateMachine.ChangeState(ActorStates.ActorPanicRun);
        runner.GetComponent<ActorPanicRunState>()!.OnTouch(prop);
        Assert.Equal(ActorStates.ActorPanicRun, runner.StateMachine.CurrentStateID);
    }
}
