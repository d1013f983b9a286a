/*
 * Tests the geometry behind walking: the nearest point on a path, the steering point ahead of it,
 * the sideways shift around obstacles, and feet held in place by inverse kinematics. Calculator
 * supplies a character with just the modules PathCalculator is tested with, while the feet and
 * template tests go through the pool. PathCalculator keeps the requested target and a smoothed
 * avoidance direction between calls, so RebuildPath comes before the steering queries and the
 * order of steps in the obstacle test matters. StandStill is shared with the locomotion tests.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Zoo.Content.Actors;
using Zoo.Engine;
using Zoo.Engine.Animation;

namespace Zoo.Game.Tests.Actors;

public sealed class ActorPathTests
{
    /// <summary>
    /// The caller must dispose the world. The Obstacle on the root is the character's own, which
    /// avoidance has to leave out.
    /// </summary>
    private static (ActorWorld World, PathCalculator Path, ActorBase Actor) Calculator()
    {
        var world = ActorWorld.Build();
        PathCalculator path = null!;
        var actor = world.Character<PlainActor>("Visitor", root =>
        {
            root.AddComponent<Animator>();
            root.AddComponent<ActorCullingModule>();
            root.AddComponent<AnimatorModule>();
            path = root.AddComponent<PathCalculator>();
            root.AddComponent<Obstacle>();
        });
        world.Host.StepFrame();
        return (world, path, actor);
    }

    private static readonly Vector3[] Straight = { Vector3.Zero, new(10f, 0f, 0f) };

    [Theory]
    [InlineData(3f, 1f, 4f)] // one metre ahead of the nearest point
    [InlineData(9.5f, 1f, 99f)] // within a metre of the end: the requested target
    [InlineData(0f, 0f, 0f)] // no look-ahead at all
    public void The_steering_point_lies_the_look_ahead_along_the_path(float along, float ahead, float expectedX)
    {
        var (world, path, _) = Calculator();
        using var _ = world;
        // The target is set to 99, far from the path's end at 10, so the result tells whether the
        // target or the last path point was returned.
        path.RebuildPath(new Vector3(99f, 0f, 0f));
        // The query lies half a metre beside the path and is projected onto it. The index names
        // the segment that was hit, and FindPointAhead goes on from there: from 3, one metre ahead
        // gives 4.
        var nearest = PathCalculator.FindNearestPointOnPath(Straight, new Vector3(along, 0f, 0.5f), out var index);
        Assert.Equal(new Vector3(along, 0f, 0f), nearest);
        Assert.Equal(new Vector3(expectedX, 0f, 0f), path.FindPointAhead(Straight, index, nearest, ahead));
    }

    [Fact]
    public void Two_equal_points_give_no_NaN_and_a_tie_goes_to_the_earlier_segment()
    {
        var (world, path, _) = Calculator();
        using var _ = world;
        path.RebuildPath(new Vector3(5f, 0f, 0f));
        // Segment 1 joins two equal points. Its direction has zero length, and dividing by that
        // would give NaN.
        var doubled = new[] { Vector3.Zero, new Vector3(2f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(5f, 0f, 0f) };
        var point = path.FindPointAhead(doubled, 1, new Vector3(2f, 0f, 0f), 0f);
        Assert.False(float.IsNaN(point.X) || float.IsNaN(point.Z));
        Assert.Equal(new Vector3(2f, 0f, 0f), point);

        // Both segments pass one metre from the query, so only the rule for ties decides, and
        // index 0 wins.
        var backAndForth = new[] { Vector3.Zero, new Vector3(4f, 0f, 0f), Vector3.Zero };
        PathCalculator.FindNearestPointOnPath(backAndForth, new Vector3(2f, 0f, 1f), out var index);
        Assert.Equal(0, index);
        // An empty path returns the query point itself, and a path of one point returns that
        // point.
        Assert.Equal(new Vector3(7f, 0f, 7f), PathCalculator.FindNearestPointOnPath(Array.Empty<Vector3>(), new Vector3(7f, 0f, 7f), out var _));
        Assert.Equal(Vector3.One, PathCalculator.FindNearestPointOnPath(new[] { Vector3.One }, Vector3.Zero, out var _));
    }

    [Fact]
    public void Obstacles_shift_the_point_sideways_except_the_characters_own_and_near_the_target()
    {
        var (world, path, actor) = Calculator();
        using var _ = world;
        var other = world.Scene.CreateObject("Other visitor");
        other.Transform.Position = new Vector3(2f, 0f, 0f);
        other.Transform.Rotation = Quat.Euler(0f, -90f, 0f); // coming toward the character
        other.AddComponent<Obstacle>();
        // The character's own obstacle and the other visitor's are both registered, so the checks
        // below really test the exclusion.
        Assert.Equal(2, world.Obstacles.List.Count);

        // Far from the target: the point inside the other's circle moves out sideways, and keeps moving as the direction settles.
        path.RebuildPath(new Vector3(10f, 0f, 0f));
        var ahead = new Vector3(2f, 0f, 0.1f);
        var shifted = ahead;
        // Sixty steps of 1/60 make one second of smoothing; a single step would move the direction
        // only a little.
        for (var i = 0; i < 60; i++)
        {
            shifted = path.AvoidObstacles(Vector3.Zero, ahead, 1f / 60f);
        }

        Assert.NotEqual(ahead, shifted);
        Assert.True(path.AvoidObstacleLerp.Length() > 0.5f);

        // The own obstacle at the character's root never counts.
        other.SetActive(false);
        // The result is the exact input although the smoothed direction is still not zero, so
        // leftover smoothing does not bend a free path.
        Assert.Equal(ahead, path.AvoidObstacles(Vector3.Zero, ahead, 1f / 60f));

        // No obstacle in the way: the smoothed direction decays at the lerp speed.
        var before = path.AvoidObstacleLerp.Length();
        // The length halves over a step of 0.5, so the direction blends toward zero by the step
        // time. The earlier steps must have built up a length, or this would compare zero with
        // zero.
        path.AvoidObstacles(Vector3.Zero, new Vector3(-5f, 0f, 0f), 0.5f);
        Assert.Equal(before * 0.5f, path.AvoidObstacleLerp.Length(), 3);

        // Within the look-ahead distance of the target nothing is shifted.
        other.SetActive(true);
        // The target is now half a metre away. The same input that was shifted before must come
        // back unchanged.
        path.RebuildPath(new Vector3(0.5f, 0f, 0f));
        Assert.Equal(ahead, path.AvoidObstacles(Vector3.Zero, ahead, 1f / 60f));
        Assert.NotNull(actor);
    }

    [Fact]
    public void Planted_feet_stay_where_they_were_put_down_and_forcing_follows_the_animation()
    {
        var world = ActorWorld.Build((w, _, _) => w.Pool._prefabs.Add(ActorTemplates.Visitor));
        using var _ = world;
        world.Host.StepFrame();
        Assert.True(world.Pool.TryGet(new ActorTypes(1), out var item, true));
        var installer = item!.ActorBase!.ActorInstaller!;
        installer.GetModule<ActorCullingModule>()!.SetForceVisible(true);
        world.Host.StepFrames(3);
        var legs = installer.GetModule<LocomotionAnimatorModule>()!.LegsFixer!;
        var animator = installer.GetModule<AnimatorModule>()!.Animator;
        var leftFoot = animator.GetBoneTransform(HumanBone.LeftFoot)!;
        // Read before the body moves; the later checks measure against this position.
        var held = animator.GetIKPosition(AvatarIKGoal.LeftFoot);
        Assert.True(Vector3.Distance(leftFoot.Position, held) < 0.05f, "the first pass follows the animation");

        // Standing, both plant curves are 1: moving the body leaves the feet where they were.
        item.Transform.Position += new Vector3(1f, 0f, 0f);
        world.Host.StepFrames(2);
        // The body has moved one metre, but the goal keeps its X to three decimals.
        Assert.Equal(held.X, animator.GetIKPosition(AvatarIKGoal.LeftFoot).X, 3);

        legs.IsForceIgnore = true;
        world.Host.StepFrame();
        // The shown foot is the ragdoll's, which swings a few centimetres past a teleported body before it settles.
        Assert.InRange(animator.GetIKPosition(AvatarIKGoal.LeftFoot).X, held.X + 0.8f, held.X + 1.3f);
        // The weight stays at 1, so ignoring the plant works by moving the goal with the body, not
        // by fading out the inverse kinematics.
        Assert.Equal(1f, animator.GetIKPositionWeight(AvatarIKGoal.LeftFoot));
    }

    [Fact]
    public void A_kind_without_a_template_and_a_template_missing_a_module_each_give_one_clear_error()
    {
        // Opened before the world is built, so that errors logged while it starts are caught as
        // well.
        using var log = Log.Capture();
        Assert.Null(ActorTemplates.For(new ActorTypes(9)));
        Assert.Single(log.Errors, e => e.Contains("kind 9 has no template", StringComparison.Ordinal));
        Assert.Same(ActorTemplates.Police, ActorTemplates.For(new ActorTypes(3)));

        using var world = ActorWorld.Build((w, _, _) =>
        {
            w.Pool._poolingItemCount = new global::Interaction.PoolingItemCount(1, 1, false, false);
            w.Pool._prefabs.Add(new Template("Broken", root =>
            {
                root.AddComponent<Zoo.Engine.Injection.ObjectContext>();
                root.AddComponent<ActorInstaller>();
                root.AddComponent<PlainActor>();
                root.AddComponent<ActorPoolingItem>()._itemType = new ActorTypes(1);
                // This module needs a BodyReferencesModule, which the template leaves out on
                // purpose.
                root.AddComponent<LocomotionAnimatorModule>();
            }));
        });
        world.Host.StepFrame();
        Assert.Single(log.Errors, e => e.Contains("Cannot inject LocomotionAnimatorModule: nothing is bound as BodyReferencesModule", StringComparison.Ordinal));
        // The pool still hands out the item, so callers have to cope with an item whose ActorBase
        // is null.
        Assert.True(world.Pool.TryGet(new ActorTypes(1), out var item, false));
        // The stopped start created nothing of the character: whoever spawns it finds nothing to spawn.
        item!.ActorBase?.Spawn(null, 0);
        world.Host.StepFrames(2);
        Assert.False(item.SceneObject.ActiveSelf);
        Assert.Null(item.ActorBase);
        // The missing module must give its one clear message and no null reference errors in its
        // wake.
        Assert.DoesNotContain(log.Errors, e => e.Contains("NullReference", StringComparison.Ordinal));
    }

    /// <summary>A pooled zoo character that stands still at its spawn instead of living the zoo's day.</summary>
    internal static void StandStill(ActorBase actor)
    {
        // Other actor types pass through untouched, since the first state is set here on the zoo
        // actor.
        if (actor is Veltrane.Zoo.Actors.ActorZoo zoo)
        {
            zoo._firstState = ActorStates.Idle;
        }
    }
}
