/*
 * Plays the humanoid and elephant animation clips on rigs in a headless host and checks the
 * resulting poses, events and controller states. The two theories draw their cases from the clip
 * libraries themselves, so a clip added there is tested without a change here. Each test that
 * needs a rig instantiates it into its own host, sets a controller state, steps frames, and only
 * then reads the skeleton, since poses change as frames run. Snapshot flattens a skeleton into
 * numbers for comparison, and HandSteps collects the events that a walking clip sends.
 */
using System.Numerics;
using Zoo.Content.Clips;
using Zoo.Content.Rigs;
using Zoo.Engine;
using Zoo.Engine.Animation;

namespace Zoo.Game.Tests.Rigs;

public sealed class ClipTests
{
    public static TheoryData<string> HumanoidClipNames
    {
        get
        {
            var data = new TheoryData<string>();
            // "None" gets no case of its own, so it need not move a bone, but it still goes into
            // the showcase controller, which is built from the full set of values.
            foreach (var name in HumanoidClips.All().Keys.Where(n => n != "None"))
            {
                data.Add(name);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(HumanoidClipNames))]
    public void Every_humanoid_clip_binds_to_each_two_legged_rig_and_moves_it_without_nan(string clipName)
    {
        foreach (var rigName in new[] { "Player", "Visitor", "LittleMonkey" })
        {
            using var host = new HeadlessHost();
            using var log = Log.Capture();
            var clips = HumanoidClips.All();
            var rig = RigTests.TemplateOf(rigName).Instantiate(host.Scene).GetComponent<CharacterRig>()!;
            rig.Animator.Controller = HumanoidControllers.Showcase("test", clips.Values);
            var clip = clips[clipName];
            var skeleton = rig.Animator.Skeleton;
            // Checked before playing, so a bone name missing from one rig fails with the rig and
            // bone named instead of showing up later as a pose that didn't change.
            Assert.All(clip.Bones, b => Assert.True(skeleton.IndexOf(b.Bone) >= 0, $"{rigName} lacks {b.Bone}"));
            var before = Snapshot(skeleton);
            rig.Animator.Play(clipName, 0, 0f);
            // At 60 frames a second this is 2.5 s of play. The finite check runs on every frame
            // because a NaN could appear in the middle of a clip and be gone by the end.
            for (var frame = 0; frame < 150; frame++)
            {
                host.StepFrame();
                Assert.All(Snapshot(skeleton), v => Assert.True(float.IsFinite(v)));
            }

            // The arrays are compared element by element, so one changed number in one bone is
            // enough to count as movement.
            Assert.NotEqual(before, Snapshot(skeleton));
            // No component here listens for clip events, so warnings about a missing receiver are
            // expected; a warning with other text fails the case.
            Assert.DoesNotContain(log.Warnings, w => !w.Contains("has no receiver", StringComparison.Ordinal));
        }
    }

    public static TheoryData<AnimationClip> LoopingClips
    {
        get
        {
            var data = new TheoryData<AnimationClip>();
            foreach (var clip in HumanoidClips.All().Values.Concat(new[] { ElephantClips.Idle(), ElephantClips.Walk(), ElephantClips.TrunkRaise() }).Where(c => c.IsLooping))
            {
                data.Add(clip);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(LoopingClips))]
    public void Looping_clips_close_their_cycle(AnimationClip clip)
    {
        foreach (var bone in clip.Bones)
        {
            foreach (var curve in new[] { bone.RotationX, bone.RotationY, bone.RotationZ, bone.PositionX, bone.PositionY, bone.PositionZ })
            {
                // A null curve means the clip leaves that channel alone, so there is no seam to
                // check.
                if (curve != null)
                {
                    // Equal values at both ends stop the pose from jumping at the wrap, and equal
                    // tangents stop its speed from jumping. Both are compared to three decimals.
                    Assert.Equal(curve.Evaluate(0f), curve.Evaluate(clip.Length), 3);
                    Assert.Equal(curve.Keys[0].OutTangent, curve.Keys[^1].InTangent, 3);
                }
            }
        }
    }

    [Fact]
    public void The_elephant_walks_with_root_motion_and_raises_its_trunk()
    {
        using var host = new HeadlessHost();
        var rig = ElephantRig.Template().Instantiate(host.Scene).GetComponent<CharacterRig>()!;
        var tip = rig.Animator.Skeleton.FindBone("TrunkTip")!;
        host.StepFrames(5);
        var hanging = tip.Position.Y;
        rig.Animator.CrossFadeInFixedTime("TrunkRaise", 0.3f);
        // One second is well past the 0.3 s fade, so the height is read from the raised pose and
        // not from a blend with the hanging one.
        host.StepFrames(60);
        Assert.True(tip.Position.Y > hanging + 0.8f);

        rig.Animator.Play("Walk");
        host.StepFrame();
        Assert.True(Vector3.Dot(rig.Animator.DeltaPosition, rig.Transform.Forward) > 0f);
        // One frame of walking at 1 m/s covers 1/60 m, about 0.017 m. The dot product above checks
        // the direction, this checks the size of the step.
        Assert.Equal(1.6f / 1.6f / 60f, rig.Animator.DeltaPosition.Length(), 3);
    }

    [Fact]
    public void The_player_controller_has_the_avatar_parameters_and_plays_jumps_through_to_landing()
    {
        using var host = new HeadlessHost();
        var rig = PrimateRig.Template().Instantiate(host.Scene).GetComponent<CharacterRig>()!;
        var animator = rig.Animator;
        var expected = new Dictionary<string, AnimatorControllerParameterType>
        {
            ["ForwardVelocity"] = AnimatorControllerParameterType.Float, ["StrafeVelocity"] = AnimatorControllerParameterType.Float,
            ["Climb"] = AnimatorControllerParameterType.Bool, ["Fall"] = AnimatorControllerParameterType.Bool,
            ["Jump"] = AnimatorControllerParameterType.Trigger, ["Grab"] = AnimatorControllerParameterType.Bool,
            ["Hit"] = AnimatorControllerParameterType.Trigger, ["Throw"] = AnimatorControllerParameterType.Trigger,
            ["SurfaceType"] = AnimatorControllerParameterType.Int,
        };
        // Dictionaries compare without regard to order, so a missing, extra or retyped parameter
        // fails but a reordered one doesn't.
        Assert.Equal(expected, animator.Controller!.BaseController.Parameters.ToDictionary(p => p.Name, p => p.Type));

        var steps = rig.SceneObject.AddComponent<HandSteps>();
        animator.SetFloat("ForwardVelocity", 1.5f);
        host.StepSeconds(2f);
        Assert.InRange(steps.Names.Count(n => n == "LeftHandStep;0"), 1, 3);
        Assert.InRange(steps.Names.Count(n => n == "RightHandStep;0"), 1, 3);

        animator.SetTrigger("Jump");
        host.StepFrames(3);
        // Three frames after the trigger the blend may still be running, so Jump counts as either
        // the current or the next state.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Jump") || animator.GetNextAnimatorStateInfo(0).IsName("Jump"));
        host.StepSeconds(1.5f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Locomotion"));

        var overrides = new AnimatorOverrideController(animator.Controller);
        Assert.Equal(0.6f, overrides.GetClipLength("Hit"));
        Assert.Equal(0.7f, overrides.GetClipLength("Throw"));
        animator.SetBool("Grab", true);
        host.StepSeconds(0.5f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(1).IsName("Grab"));
    }

    /// <summary>
    /// Gives seven numbers a bone, in bone order, so 20 bones make 140 values. They are local, so a
    /// bone merely carried along by its parent adds no difference.
    /// </summary>
    private static float[] Snapshot(Skeleton skeleton)
    {
        var values = new List<float>();
        for (var i = 0; i < skeleton.BoneCount; i++)
        {
            var t = skeleton.GetBone(i);
            var r = t.LocalRotation;
            var p = t.LocalPosition;
            values.AddRange(new[] { r.X, r.Y, r.Z, r.W, p.X, p.Y, p.Z });
        }

        return values.ToArray();
    }

    private sealed class HandSteps : Component
    {
        public List<string> Names { get; } = new();

        // The clip carries "name;layer" parsed: the name as the event's text, the layer as its number.
        private void CallNoTransition(AnimationEvent e) => Names.Add($"{e.StringParameter};{e.IntParameter}");
    }
}
