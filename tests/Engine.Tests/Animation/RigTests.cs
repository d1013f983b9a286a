/*
 * Tests constraints that adjust bones after the animation has posed them. The objects are nested:
 * a RigBuilder on the animated root, a Rig on a child of it, and a constraint on a child of that
 * rig. Both tests run one host frame with StepFrame and then compare the bone with its target.
 */
using System.Numerics;
using Zoo.Engine.Animation;
using Zoo.Engine.Animation.Rigging;

namespace Zoo.Engine.Tests.Animation;

public sealed class RigTests
{
    /// <summary>
    /// The target lies 90 degrees from the bone's forward and the result is 90 * rig weight *
    /// constraint weight, so either weight at 0.5 gives 45.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 90f)]
    [InlineData(0.5f, 1f, 45f)] // rig weight times constraint weight
    [InlineData(1f, 0.5f, 45f)]
    [InlineData(0f, 1f, 0f)]
    public void Multi_aim_turns_the_object_toward_its_sources_after_animation(float rigWeight, float constraintWeight, float expectedYaw)
    {
        using var kit = new AnimationKit(AnimationKit.Controller(AnimationKit.Hold("Idle", 0f)));
        kit.Root.AddComponent<RigBuilder>();
        var rigObject = kit.Host.CreateObject("AimRig", kit.Root.Transform);
        var rig = rigObject.AddComponent<Rig>();
        var aim = kit.Host.CreateObject("aim", rigObject.Transform).AddComponent<MultiAimConstraint>();
        var target = kit.Host.CreateObject("target");
        target.Transform.Position = new Vector3(5f, 0f, 0f);
        aim.ConstrainedObject = kit.Bone;
        aim.Sources.Add(new WeightedTransform(target.Transform, 1f));
        rig.Weight = rigWeight;
        aim.Weight = constraintWeight;
        kit.Host.StepFrame();
        Assert.Equal(expectedYaw, Vec3.Angle(Vector3.UnitZ, kit.Bone.Forward), 1);
    }

    [Fact]
    public void Two_bone_ik_constraints_pull_the_tip_onto_their_target()
    {
        using var kit = new AnimationKit(AnimationKit.Controller(AnimationKit.Hold("Idle", 0f)), root => IKTests.Arm(root, "Right"));
        kit.Root.AddComponent<RigBuilder>();
        var rig = kit.Host.CreateObject("ClimbRig", kit.Root.Transform).AddComponent<Rig>();
        var ik = kit.Host.CreateObject("hand", rig.Transform).AddComponent<TwoBoneIKConstraint>();
        var target = kit.Host.CreateObject("bar");
        // The upper arm starts at (0.2, 1.4, 0), about 0.41 from here, and the arm is about 0.6
        // long, so the tip can reach the target.
        target.Transform.Position = new Vector3(0.4f, 1.6f, 0.3f);
        target.Transform.Rotation = Quat.Euler(0f, 0f, 90f);
        ik.Root = kit.Animator.GetBoneTransform(HumanBone.RightUpperArm);
        ik.Mid = kit.Animator.GetBoneTransform(HumanBone.RightLowerArm);
        ik.Tip = kit.Animator.GetBoneTransform(HumanBone.RightHand);
        ik.Target = target.Transform;
        kit.Host.StepFrame();
        Assert.True(Vector3.Distance(ik.Tip!.Position, target.Transform.Position) < 1e-3f);
        // The tip takes over the target's rotation as well as its position.
        Assert.True(Quat.Angle(ik.Tip.Rotation, target.Transform.Rotation) < 0.1f);
    }
}
