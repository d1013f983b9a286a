/*
 * Feeds an animator broken input and checks that it keeps a finite pose and reports the problem
 * once instead of on every frame. The theory builds one small character, lets a healthy clip pose
 * it, then repeats one kind of bad input before each of three updates and compares the pose after
 * each. The second test covers parameter calls alone and never steps the animator. Both read their
 * messages from a log capture that must be opened before the bad calls.
 */
using System.Numerics;
using Zoo.Engine.Animation;

namespace Zoo.Engine.Tests.Animation;

public sealed class BadInputTests
{
    /// <summary>
    /// The first string must match a case label of the switch in the theory. There is no default
    /// branch, so a mistyped name disturbs nothing, passes the pose checks and fails only at the
    /// final log count.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "missing clip", "has no clip" },
        { "unknown state name", "no state with hash" },
        { "unknown state hash", "no state with hash" },
        { "nan parameter", "non-finite value" },
        { "zero-length clip", "has no length" },
        { "ik goal at the limb's root", "cannot be solved" },
        { "nan ik goal", "non-finite IK position" },
        { "nan clip key", "non-finite position" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_input_is_logged_once_and_the_last_valid_pose_holds(string input, string logged)
    {
        var good = AnimationKit.Hold("Good", 0.5f);
        var still = new AnimationClip("Still", 0f);
        still.Bone("Bone").PositionX = Curve.Constant(0f, 0f, 0.7f);
        // The curve runs from 0 at the start to NaN at one second, so a sample between the keys is
        // NaN.
        var broken = new AnimationClip("Broken", 1f, isLooping: true);
        broken.Bone("Bone").PositionX = Curve.Linear(0f, 0f, 1f, float.NaN);
        var controller = AnimationKit.Controller(good, still, broken);
        // A state without a clip, for the "missing clip" case.
        controller.Layers[0].AddState("Empty");
        controller.Layers[0].IKPass = true;
        controller.AddParameter("Speed", AnimatorControllerParameterType.Float);
        using var kit = new AnimationKit(controller, root => IKTests.Arm(root, "Left"));
        var ik = kit.Root.AddComponent<GoalSetter>();
        using var log = Log.Capture();
        kit.Step(0.1f);
        // This first step ran the default state, "Good", so the held x is 0.5.
        var heldX = kit.Bone.LocalPosition.X;
        var expectedX = heldX;

        // Repeating the input is what tests the single report: the unknown name, for instance, is
        // requested six times in three frames.
        for (var frame = 0; frame < 3; frame++)
        {
            switch (input)
            {
                case "missing clip":
                    kit.Animator.Play("Empty");
                    break;
                case "unknown state name":
                    kit.Animator.Play("Nowhere");
                    kit.Animator.CrossFadeInFixedTime("Nowhere", 0.2f);
                    break;
                case "unknown state hash":
                    kit.Animator.Play(12345, 0);
                    break;
                case "nan parameter":
                    kit.Animator.SetFloat("Speed", 2f);
                    kit.Animator.SetFloat("Speed", float.NaN);
                    // The refused NaN leaves the earlier 2 in place.
                    Assert.Equal(2f, kit.Animator.GetFloat("Speed"));
                    break;
                case "zero-length clip":
                    kit.Animator.Play("Still");
                    expectedX = 0.7f; // a clip without length is its still pose
                    break;
                case "ik goal at the limb's root":
                    ik.Goal = kit.Animator.GetBoneTransform(HumanBone.LeftUpperArm)!.Position;
                    break;
                case "nan ik goal":
                    ik.Goal = new Vector3(float.NaN, 1f, 0f);
                    break;
                case "nan clip key":
                    // Starting halfway puts the sample between the valid key and the NaN one; x
                    // must stay at 0.5.
                    kit.Animator.Play("Broken", 0, 0.5f);
                    break;
            }

            // Read before the step, so an IK goal that is refused must leave the hand exactly
            // here.
            var hand = kit.Animator.GetBoneTransform(HumanBone.LeftHand)!.Position;
            kit.Step(0.1f);
            Assert.True(AnimationKit.AllFinite(kit.Root));
            Assert.Equal(expectedX, kit.Bone.LocalPosition.X, 5);
            Assert.Equal(hand, kit.Animator.GetBoneTransform(HumanBone.LeftHand)!.Position);
            Assert.True(float.IsFinite(kit.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime));
        }

        Assert.Equal(1, log.Count(logged));
    }

    [Fact]
    public void Parameters_of_the_wrong_kind_or_unknown_are_refused_once()
    {
        var controller = AnimationKit.Controller(AnimationKit.Hold("Idle", 0f));
        controller.AddParameter("Grab", AnimatorControllerParameterType.Bool);
        using var kit = new AnimationKit(controller);
        using var log = Log.Capture();
        kit.Animator.SetFloat("Grab", 1f);
        kit.Animator.SetFloat("Grab", 1f);
        kit.Animator.SetTrigger("Missing");
        kit.Animator.SetTrigger("Missing");
        // The mismatched SetFloat calls must not have switched the Bool on.
        Assert.False(kit.Animator.GetBool("Grab"));
        Assert.Equal(1, log.Count("is a Bool, not a Float"));
        Assert.Equal(1, log.Count("no parameter"));
    }

    private sealed class GoalSetter : Component, IAnimatorIKHandler
    {
        public Vector3? Goal;

        public void OnAnimatorIK(int layerIndex)
        {
            // Goal stays null except in the two IK cases, so the other cases run without any IK
            // request.
            if (Goal is { } goal)
            {
                var animator = GetComponent<Animator>()!;
                animator.SetIKPosition(AvatarIKGoal.LeftHand, goal);
                animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
            }
        }
    }
}
