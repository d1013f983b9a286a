/*
 * Tests inverse kinematics at two levels. The first tests call TwoBoneIK.Solve directly on a
 * three-joint limb built by Limb, with no animator involved. The later ones run an AnimationKit
 * whose base layer has IKPass switched on, so that Looker or Reacher is called back during Step
 * and sets its goals there. Such a test writes the component's fields before stepping and reads
 * the bones afterwards. Arm also serves the rig tests.
 */
using System.Numerics;
using Zoo.Engine.Animation;

namespace Zoo.Engine.Tests.Animation;

public sealed class IKTests
{
    /// <summary>
    /// The limb's root is at (0, 1, 0) and its two bones are 0.5 long, so a goal is in reach when
    /// it lies less than 1 from there. The third goal is about 0.12 away and the last about 0.95.
    /// </summary>
    public static TheoryData<Vector3> ReachableGoals => new()
    {
        new Vector3(0.3f, 1.2f, 0.4f),
        new Vector3(-0.5f, 0.6f, 0.2f),
        new Vector3(0.1f, 1.05f, -0.05f), // close to the shoulder: a deep fold
        new Vector3(0f, 0.05f, 0.05f), // nearly at full stretch
    };

    [Theory]
    [MemberData(nameof(ReachableGoals))]
    public void Two_bone_ik_reaches_a_reachable_goal_within_a_millimetre(Vector3 goal)
    {
        using var host = new HeadlessHost();
        var (upper, mid, end) = Limb(host, bent: true);
        Assert.True(TwoBoneIK.Solve(upper, mid, end, goal));
        Assert.True(Vector3.Distance(end.Position, goal) < 1e-3f, $"end at {end.Position}");
        Assert.Equal(0.5f, Vector3.Distance(upper.Position, mid.Position), 4); // bones keep their lengths
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a straight limb has to pick a bend plane
    public void Two_bone_ik_stretches_toward_an_unreachable_goal_without_nan(bool bent)
    {
        using var host = new HeadlessHost();
        var (upper, mid, end) = Limb(host, bent);
        // The offset from the limb's root is (3, 0, 4), a distance of 5 against a reach of 1.
        // Solve still returns true: out of reach counts as solved by pointing the stretched limb
        // at the goal.
        var goal = new Vector3(3f, 1f, 4f);
        Assert.True(TwoBoneIK.Solve(upper, mid, end, goal));
        var toGoal = Vector3.Normalize(goal - upper.Position);
        var reach = end.Position - upper.Position;
        Assert.True(Vec3.IsFinite(end.Position) && Vec3.IsFinite(mid.Position));
        // A dot product above 0.9999 allows an error of about 0.8 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(reach), toGoal) > 0.9999f);
        Assert.True(reach.Length() > 0.999f);
    }

    [Fact]
    public void A_hint_chooses_the_side_the_middle_joint_points_to()
    {
        using var host = new HeadlessHost();
        var (upper, mid, end) = Limb(host, bent: false);
        // The goal is 0.6 below the root, so with bones of 0.5 the middle joint must stand
        // sqrt(0.25 - 0.09) = 0.4 off the line. The second solve starts from a limb already bent
        // toward +Z, so its hint has to overrule the present bend.
        var goal = new Vector3(0f, 0.4f, 0f);
        Assert.True(TwoBoneIK.Solve(upper, mid, end, goal, hint: new Vector3(0f, 0.5f, 1f)));
        Assert.True(mid.Position.Z > 0.1f);
        Assert.True(TwoBoneIK.Solve(upper, mid, end, goal, hint: new Vector3(0f, 0.5f, -1f)));
        Assert.True(mid.Position.Z < -0.1f);
        Assert.True(Vector3.Distance(end.Position, goal) < 1e-3f);
    }

    [Fact]
    public void A_goal_at_the_limbs_root_is_refused_and_changes_nothing()
    {
        using var host = new HeadlessHost();
        var (upper, mid, end) = Limb(host, bent: true);
        var before = end.Position;
        // A goal on the root gives no direction to aim in, and a NaN would spread into the joint
        // rotations. Both are refused with false, and the end must stay exactly where it was.
        Assert.False(TwoBoneIK.Solve(upper, mid, end, upper.Position));
        Assert.False(TwoBoneIK.Solve(upper, mid, end, new Vector3(float.NaN, 0f, 0f)));
        Assert.Equal(before, end.Position);
    }

    /// <summary>
    /// The clamp narrows the allowed angle to 180 * (1 - clamp) degrees: 0.5 allows 90, so 60
    /// passes and 120 is cut to 90, while 0.25 allows 135.
    /// </summary>
    [Theory]
    [InlineData(60f, 0.5f, 60f)]
    [InlineData(120f, 0.5f, 90f)] // clamped to half the range
    [InlineData(120f, 0f, 120f)]
    [InlineData(45f, 1f, 0f)] // fully clamped: no turn
    [InlineData(170f, 0.25f, 135f)]
    public void Look_at_turns_the_head_within_the_clamp(float targetAngle, float clamp, float expectedAngle)
    {
        using var kit = NeckAndHead();
        var looker = kit.Root.AddComponent<Looker>();
        var head = kit.Animator.GetBoneTransform(HumanBone.Head)!;
        looker.Target = head.Position + Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, targetAngle, 0f)) * 3f;
        looker.Clamp = clamp;
        kit.Step(1f / 60f);
        Assert.Equal(expectedAngle, Vec3.Angle(Vector3.UnitZ, head.Forward), 1);
        Assert.True(head.Forward.X >= -1e-4f); // turned toward the target's side
    }

    [Fact]
    public void A_partial_look_at_on_bones_no_clip_animates_does_not_pile_up_frame_after_frame()
    {
        using var kit = NeckAndHead();
        var looker = kit.Root.AddComponent<Looker>();
        var head = kit.Animator.GetBoneTransform(HumanBone.Head)!;
        looker.Target = head.Position + Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, 80f, 0f)) * 3f;
        looker.Clamp = 0f;
        looker.HeadWeight = 0.5f;
        kit.Step(1f / 60f);
        // Half weight on an 80 degree target should give roughly 40 degrees. If each frame began
        // from the head as last turned instead of from its rest pose, the remaining angle would
        // shrink step by step and the head would creep toward 80.
        var once = Vec3.Angle(Vector3.UnitZ, head.Forward);
        Assert.InRange(once, 20f, 60f);
        for (var i = 0; i < 30; i++)
        {
            kit.Step(1f / 60f);
        }

        Assert.Equal(once, Vec3.Angle(Vector3.UnitZ, head.Forward), 1);
    }

    [Fact]
    public void Hand_goals_set_in_the_ik_pass_move_the_hand_and_reset_for_the_next_pass()
    {
        var controller = AnimationKit.Controller(AnimationKit.Hold("Idle", 0f));
        controller.Layers[0].IKPass = true;
        using var kit = new AnimationKit(controller, root => Arm(root, "Left"));
        var reacher = kit.Root.AddComponent<Reacher>();
        reacher.Goal = new Vector3(-0.3f, 1.1f, 0.4f);
        kit.Step(1f / 60f);
        var hand = kit.Animator.GetBoneTransform(HumanBone.LeftHand)!;
        Assert.True(Vector3.Distance(hand.Position, reacher.Goal) < 1e-3f);
        Assert.Equal(1, reacher.Passes);
        reacher.Enabled = false;
        kit.Animator.SetLayerWeight(0, 0f); // the base layer always weighs 1: still evaluated
        kit.Step(1f / 60f);
        Assert.Equal(1, reacher.Passes);
    }

    internal static void Arm(SceneObject root, string side)
    {
        var scene = root.Host.Scenes.Active;
        var upper = scene.CreateObject(side + "UpperArm", root.Transform);
        upper.Transform.LocalPosition = new Vector3(side == "Left" ? -0.2f : 0.2f, 1.4f, 0f);
        var lower = scene.CreateObject(side + "LowerArm", upper.Transform);
        // The small backward offset keeps the three joints off a straight line, so the elbow has a
        // bend to start from.
        lower.Transform.LocalPosition = new Vector3(0f, -0.3f, -0.02f);
        scene.CreateObject(side + "Hand", lower.Transform).Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
    }

    /// <summary>An idle rig with an IK pass whose only bones are a neck and a head, which no clip animates.</summary>
    private static AnimationKit NeckAndHead()
    {
        var controller = AnimationKit.Controller(AnimationKit.Hold("Idle", 0f));
        controller.Layers[0].IKPass = true;
        return new AnimationKit(controller, root =>
        {
            var neck = root.Host.Scenes.Active.CreateObject("Neck", root.Transform);
            neck.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
            root.Host.Scenes.Active.CreateObject("Head", neck.Transform).Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        });
    }

    private static (Transform Upper, Transform Mid, Transform End) Limb(HeadlessHost host, bool bent)
    {
        var upper = host.CreateObject("upper").Transform;
        upper.Position = new Vector3(0f, 1f, 0f);
        var mid = host.CreateObject("mid", upper).Transform;
        // The bent form moves the joint 0.1 forward and shortens the drop to sqrt(0.24), about
        // 0.49, so the bone's length is 0.5 in both forms.
        mid.LocalPosition = bent ? new Vector3(0f, -MathF.Sqrt(0.25f - 0.01f), 0.1f) : new Vector3(0f, -0.5f, 0f);
        var end = host.CreateObject("end", mid).Transform;
        end.LocalPosition = new Vector3(0f, -0.5f, 0f);
        return (upper, mid, end);
    }

    private sealed class Looker : Component, IAnimatorIKHandler
    {
        public Vector3 Target;
        public float Clamp;
        public float HeadWeight = 1f;

        public void OnAnimatorIK(int layerIndex)
        {
            var animator = GetComponent<Animator>()!;
            animator.SetLookAtWeight(1f, 0f, HeadWeight, 0f, Clamp);
            animator.SetLookAtPosition(Target);
        }
    }

    /// <summary>
    /// Counts its passes so that a test can tell whether the callback ran, and gives the goal full
    /// weight so that the hand lands on it and not part of the way.
    /// </summary>
    private sealed class Reacher : Component, IAnimatorIKHandler
    {
        public Vector3 Goal;
        public int Passes;

        public void OnAnimatorIK(int layerIndex)
        {
            Passes++;
            var animator = GetComponent<Animator>()!;
            animator.SetIKPosition(AvatarIKGoal.LeftHand, Goal);
            animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
        }
    }
}
