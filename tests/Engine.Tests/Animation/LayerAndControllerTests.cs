/*
 * Tests how several clips combine into one pose: layers with masks and weights, blend trees in one
 * and two dimensions, override controllers and mirrored states, and also the update and culling
 * modes that decide when the pose is written. Blend weights are checked by calling ComputeWeights
 * directly; the rest goes through an AnimationKit, where stepping advances time and the bones show
 * the outcome. The clips hold constants or straight ramps, so an expected position can be worked
 * out by hand.
 */
using System.Numerics;
using Zoo.Engine.Animation;

namespace Zoo.Engine.Tests.Animation;

public sealed class LayerAndControllerTests
{
    /// <summary>
    /// The base holds the bone at 1 and the upper clip holds it at 3. Override mixes the two, 1 +
    /// 0.5 * (3 - 1) = 2, while Additive puts the weighted upper value on top, 1 + 0.5 * 3 = 2.5.
    /// </summary>
    [Theory]
    [InlineData(AnimatorLayerBlendingMode.Override, 0.5f, 2f)]
    [InlineData(AnimatorLayerBlendingMode.Override, 1f, 3f)]
    [InlineData(AnimatorLayerBlendingMode.Additive, 0.5f, 2.5f)]
    [InlineData(AnimatorLayerBlendingMode.Additive, 0f, 1f)]
    public void Layers_blend_over_the_base_by_weight_inside_their_mask(AnimatorLayerBlendingMode mode, float weight, float expectedBoneX)
    {
        var baseClip = AnimationKit.Hold("Base", 1f);
        baseClip.Bone("Other").PositionX = Curve.Constant(0f, 1f, 1f);
        var upperClip = AnimationKit.Hold("Upper", 3f);
        // The upper clip animates Other as well, to 3, so its staying at 1 proves that the mask
        // works and not merely that a channel is absent.
        upperClip.Bone("Other").PositionX = Curve.Constant(0f, 1f, 3f);
        var controller = AnimationKit.Controller(baseClip);
        var upper = controller.AddLayer("Upper Body");
        upper.BlendingMode = mode;
        upper.Mask = new BoneMask().Add("Bone");
        upper.AddState("Upper", upperClip);
        using var kit = new AnimationKit(controller);
        kit.Animator.SetLayerWeight(1, weight);
        kit.Step(0.1f);
        Assert.Equal(expectedBoneX, kit.Bone.LocalPosition.X, 4);
        Assert.Equal(1f, kit.Other.LocalPosition.X, 4); // outside the mask
        Assert.True(kit.Animator.GetCurrentAnimatorStateInfo(1).IsName("Upper Body.Upper"));
        Assert.Equal(1, kit.Animator.GetLayerIndex("Upper Body"));
    }

    [Theory]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f)]
    [InlineData(1.5f, 0f, 0.5f, 0.5f)]
    [InlineData(9f, 0f, 0f, 1f)]
    public void One_dimensional_blends_weigh_the_two_neighbours(float x, float w0, float w1, float w2)
    {
        // The children are added out of threshold order. The weights come back sorted by
        // threshold, Idle, Walk, Run, so 1.5 gives 0, 0.5, 0.5. Values beyond either end give the
        // outermost child full weight.
        var tree = new BlendTree("Speed", BlendTreeType.Simple1D, "Speed")
            .AddChild(AnimationKit.Hold("Run", 2f), 2f)
            .AddChild(AnimationKit.Hold("Idle", 0f), 0f)
            .AddChild(AnimationKit.Hold("Walk", 1f), 1f);
        var weights = new float[3];
        tree.ComputeWeights(x, 0f, weights);
        Assert.Equal(new[] { w0, w1, w2 }, weights);
    }

    [Theory]
    [InlineData(0f, 0f, 0)] // each point gives its own child alone
    [InlineData(0f, 1f, 1)]
    [InlineData(-1f, 0f, 2)]
    [InlineData(1f, 0f, 3)]
    public void Two_dimensional_blends_give_a_childs_own_point_to_it_alone(float x, float y, int only)
    {
        var tree = StrafeTree();
        var weights = new float[4];
        tree.ComputeWeights(x, y, weights);
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(i == only ? 1f : 0f, weights[i], 5);
        }
    }

    [Fact]
    public void Two_dimensional_blends_sum_to_one_between_points_and_drive_the_pose()
    {
        var tree = StrafeTree();
        var weights = new float[4];
        tree.ComputeWeights(0.3f, 0.6f, weights);
        Assert.Equal(1f, weights.Sum(), 5);
        Assert.True(weights[1] > weights[3] && weights[3] > 0f && weights[2] == 0f);

        var controller = new AnimatorController("c");
        controller.AddParameter("X", AnimatorControllerParameterType.Float);
        controller.AddParameter("Y", AnimatorControllerParameterType.Float);
        controller.AddLayer("Base Layer").AddState("Move", tree);
        using var kit = new AnimationKit(controller);
        kit.Animator.SetFloat("X", 0f);
        kit.Animator.SetFloat("Y", 0.5f);
        kit.Step(0.1f);
        Assert.Equal(0.5f, kit.Bone.LocalPosition.Z, 4); // half idle (0), half forward (1)
    }

    [Fact]
    public void Override_controllers_replace_clips_by_name_report_lengths_and_keep_the_running_state()
    {
        var hit = AnimationKit.Ramp("Hit", 1f, false, 0f, 1f);
        var controller = AnimationKit.Controller(AnimationKit.Hold("Idle", 0f), hit);
        using var kit = new AnimationKit(controller);
        kit.Animator.Play("Hit");
        kit.Step(0.2f);

        var overrides = new AnimatorOverrideController(controller);
        overrides.Name = controller.Name + " (Instance)";
        Assert.Same(hit, overrides["Hit"]);
        var stick = AnimationKit.Ramp("StickHit", 0.4f, false, 5f, 5f);
        overrides["Hit"] = stick;
        Assert.Equal(0.4f, overrides["Hit"]!.Length);
        Assert.Equal(0.4f, overrides.GetClipLength("Hit"));
        Assert.Contains(stick, overrides.AnimationClips);
        // The swap happens while Hit is running, 0.2 seconds in. The state survives it, and the
        // replacement clip's length and pose show up with the next step.
        kit.Animator.Controller = overrides;
        Assert.True(kit.Animator.GetCurrentAnimatorStateInfo(0).IsName("Hit"));
        kit.Step(0.1f);
        Assert.Equal(0.4f, kit.Animator.GetCurrentAnimatorStateInfo(0).Length, 4);
        Assert.Equal(5f, kit.Bone.LocalPosition.X, 4);

        var copy = new AnimatorOverrideController(overrides);
        Assert.Same(stick, copy["Hit"]); // an override of an override plays through both
        // Assigning null removes the override, so the lookup falls back to the base controller's
        // clip and its length of 1.
        overrides["Hit"] = null;
        Assert.Same(hit, overrides["Hit"]);
        Assert.Equal(1f, overrides.GetClipLength("Hit"));
        using var log = Log.Capture();
        Assert.Null(overrides["Nope"]);
        Assert.Equal(1, log.Count("no clip named 'Nope'"));
    }

    [Fact]
    public void Physics_mode_evaluates_after_each_physics_step_and_culling_stops_what_it_says()
    {
        using var kit = new AnimationKit(AnimationKit.Controller(AnimationKit.Ramp("Move", 1f, true, 0f, 1f)));
        kit.Animator.UpdateMode = AnimatorUpdateMode.AnimatePhysics;
        var seen = new List<float>();
        var seenBySimulation = new List<float>();
        // The hook and the waiting routine both record the bone once per physics step. The ramp
        // makes x equal to the elapsed seconds, so 3/60 in the third entry means the animator had
        // already evaluated that step, where 2/60 would mean a pose one step old.
        kit.Host.Host.AddHook(FramePhase.PhysicsSimulate, 0, () => seenBySimulation.Add(kit.Bone.LocalPosition.X));
        kit.Root.AddComponent<StepWatcher>().Start(kit.Bone, seen);
        kit.Host.StepFrames(3);
        Assert.Equal(3, seen.Count);
        Assert.Equal(3f / 60f, seenBySimulation[2], 4); // the simulation steps with this step's pose
        Assert.Equal(3f / 60f, seen[2], 4); // and so do the routines waiting for the physics step
        Assert.Equal(1f / 60f, kit.Animator.LastDeltaTime, 5);

        kit.Animator.UpdateMode = AnimatorUpdateMode.Normal;
        kit.Animator.IsVisible = false;
        kit.Animator.CullingMode = AnimatorCullingMode.CullUpdateTransforms;
        var x = kit.Bone.LocalPosition.X;
        // CullUpdateTransforms lets time run on from 3/60 to 9/60 but leaves the bones unwritten.
        kit.Host.StepFrames(6);
        Assert.Equal(x, kit.Bone.LocalPosition.X);
        Assert.Equal(9f / 60f, kit.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);

        kit.Animator.CullingMode = AnimatorCullingMode.CullCompletely;
        // CullCompletely stops the clock as well. Once visible again, the animator goes on from
        // 9/60 to 10/60 and does not catch up on the six hidden frames.
        kit.Host.StepFrames(6);
        Assert.Equal(9f / 60f, kit.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);

        kit.Animator.IsVisible = true;
        kit.Host.StepFrame();
        Assert.Equal(10f / 60f, kit.Bone.LocalPosition.X, 4);
    }

    [Fact]
    public void Mirrored_states_swap_left_and_right_and_reflect_channels_and_root_motion()
    {
        var clip = new AnimationClip("Reach", 1f, isLooping: true);
        clip.Bone("LeftArm").RotationZ = Curve.Constant(0f, 1f, -40f);
        clip.Bone("LeftArm").PositionX = Curve.Constant(0f, 1f, -0.1f);
        clip.RootX = Curve.Linear(0f, 0f, 1f, -1f);
        var controller = AnimationKit.Controller(clip);
        controller.AddParameter("Mirror", AnimatorControllerParameterType.Bool);
        var state = controller.Layers[0].States[0];
        state.MirrorParameter = "Mirror";
        Assert.Equal(1f, state.Duration);
        Assert.True(state.IsLooping);
        using var kit = new AnimationKit(controller, root =>
        {
            root.Host.Scenes.Active.CreateObject("LeftArm", root.Transform);
            root.Host.Scenes.Active.CreateObject("RightArm", root.Transform);
        });
        var left = kit.Root.Transform.Find("LeftArm")!;
        var right = kit.Root.Transform.Find("RightArm")!;
        var probe = kit.Root.AddComponent<RootMotionProbe>();
        kit.Step(0.5f);
        Assert.Equal(-40f, Vec3.SignedAngle(Vector3.UnitY, left.Up, Vector3.UnitZ), 2);
        // Exact identity: the clip has no channel for the right arm, so without mirroring that arm
        // is not turned at all.
        Assert.Equal(Quaternion.Identity, right.LocalRotation);
        Assert.Equal(-0.5f, probe.LastDelta.X, 4);

        kit.Animator.SetBool("Mirror", true);
        kit.Step(0.5f);
        // Mirrored, the left arm's channels land on the right arm with the Z rotation and X
        // position negated: -40 becomes 40 and -0.1 becomes 0.1. The root curve covers another
        // -0.5 in this half second, which is reported as 0.5.
        Assert.Equal(40f, Vec3.SignedAngle(Vector3.UnitY, right.Up, Vector3.UnitZ), 2);
        Assert.Equal(0.1f, right.LocalPosition.X, 4);
        Assert.Equal(0.5f, probe.LastDelta.X, 4);
    }

    /// <summary>
    /// Records the bone after each physics step. The wait comes before the Add, so three frames of
    /// one step each yield three entries and none from the start.
    /// </summary>
    private sealed class StepWatcher : Component
    {
        public void Start(Transform bone, List<float> seen) => StartRoutine(Watch(bone, seen));

        private static System.Collections.IEnumerator Watch(Transform bone, List<float> seen)
        {
            while (true)
            {
                yield return Wait.PhysicsStep;
                seen.Add(bone.LocalPosition.X);
            }
        }
    }

    /// <summary>
    /// Only Forward moves the bone, by 1 along Z, so the bone's Z equals Forward's weight. The
    /// tests address weights by the order of these AddChild calls: Idle 0, Forward 1, Left 2, Right
    /// 3.
    /// </summary>
    private static BlendTree StrafeTree()
    {
        AnimationClip Z(string name, float z)
        {
            var clip = new AnimationClip(name, 1f, isLooping: true);
            clip.Bone("Bone").PositionZ = Curve.Constant(0f, 1f, z);
            return clip;
        }

        return new BlendTree("Strafe", BlendTreeType.FreeformCartesian2D, "X", "Y")
            .AddChild(Z("Idle", 0f), Vector2.Zero)
            .AddChild(Z("Forward", 1f), new Vector2(0f, 1f))
            .AddChild(Z("Left", 0f), new Vector2(-1f, 0f))
            .AddChild(Z("Right", 0f), new Vector2(1f, 0f));
    }
}
