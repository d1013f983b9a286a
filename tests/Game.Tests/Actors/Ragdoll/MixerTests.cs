/*
 * Tests the mixer that drives a ragdoll after an animated skeleton: joint targets, state changes
 * and blends, releasing kinematic bones, and moving the character and its ragdoll onto each other.
 * Most tests use a fresh MixerFixture; the joint test builds two bodies of its own. Where a test
 * needs exact numbers it makes IsActive return false and calls the mixer's steps by hand, in the
 * order UpdateBones, a change to the animated pose, MixAnimation, UpdateJoints.
 */
using System.Numerics;
using Trelvon;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Actors.Ragdoll;

public sealed class MixerTests
{
    /// <summary>
    /// The rows go from plain axes with no rest rotation to a slanted axis with a turned rest pose,
    /// so a formula that ignores the joint's axes or the rest rotation fails on the later ones.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> RoundTrips => new()
    {
        // axis, secondary axis, rest (Euler), animated local rotation (Euler)
        { Vector3.UnitX, Vector3.UnitY, Vector3.Zero, new Vector3(30f, 0f, 0f) },
        { Vector3.UnitX, Vector3.UnitY, Vector3.Zero, new Vector3(10f, 35f, -20f) },
        { -Vector3.UnitY, Vector3.UnitX, new Vector3(0f, 0f, 15f), new Vector3(-25f, 40f, 10f) },
        { Vector3.Normalize(new Vector3(1f, 1f, 0f)), Vector3.UnitZ, new Vector3(20f, -30f, 5f), new Vector3(5f, 10f, 45f) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void A_joint_driven_by_the_calculated_target_turns_its_child_by_the_animated_local_rotation(Vector3 axis, Vector3 secondary, Vector3 rest, Vector3 animated)
    {
        using var host = new HeadlessHost();
        PhysicsWorld.Of(host.Host).Gravity = Vector3.Zero;
        var parent = host.CreateObject("Parent");
        // The parent is turned as well, so mixing up world and local rotation cannot go unnoticed.
        // Being kinematic, it does not give way to the child.
        parent.Transform.Rotation = Quat.Euler(0f, 40f, 10f);
        parent.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        var parentBody = parent.AddComponent<Rigidbody>();
        parentBody.IsKinematic = true;
        var child = host.CreateObject("Child");
        child.Transform.Position = new Vector3(0f, -0.5f, 0f);
        child.Transform.Rotation = parent.Transform.Rotation * Quat.Euler(rest);
        child.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.4f, 0.1f);
        var body = child.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var joint = child.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = parentBody;
        joint.Axis = axis;
        joint.SecondaryAxis = secondary;
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.SlerpDrive = new JointDrive(2000f, 60f);
        host.StepFrame();

        // Must be taken before the drive gets its target, as it stands for the rest pose that the
        // target is worked out from.
        var start = Quaternion.Inverse(parent.Transform.Rotation) * child.Transform.Rotation;
        var wanted = Quat.Euler(animated);
        joint.TargetRotation = PlivetMixer.CalculateRotation(axis, secondary, wanted, start);
        // Three seconds for the spring to settle. The result is then measured between the two
        // bodies and may be off by less than one degree.
        host.StepFrames(180);

        var local = Quaternion.Inverse(parentBody.Rotation) * body.Rotation;
        Assert.True(Quat.Angle(local, wanted) < 1f, $"off by {Quat.Angle(local, wanted):F2}°");
    }

    [Fact]
    public void A_bone_the_animation_did_not_touch_gets_no_target_and_no_force_while_the_others_follow()
    {
        using var f = new MixerFixture();
        f.Mixer.IsActive = () => false;
        f.Mixer.UpdateBones();
        // Only the arm is turned, and only after UpdateBones, so the leg still has the pose that
        // step left it with and counts as not animated.
        f[1].animTransform.Rotation = Quat.Euler(0f, 0f, 40f);
        f.Mixer.MixAnimation();
        f.Mixer.UpdateJoints();

        Assert.False(f[1].withoutAnimation);
        Assert.True(f[2].withoutAnimation);
        Assert.Equal(Quaternion.Identity, f[2].joint!.TargetRotation);
        Assert.Equal(Vector3.Zero, f[2].acceleration);
        Assert.NotEqual(Quaternion.Identity, f[1].joint!.TargetRotation);

        // The root has no joint target, but its position force pulls it toward the animation.
        f.Mixer.UpdateBones();
        // Raising the hips by 0.2 m puts the animation above the body, so the force must point
        // upward.
        f[0].animTransform.Position += new Vector3(0f, 0.2f, 0f);
        f.Mixer.MixAnimation();
        f.Mixer.UpdateJoints();
        Assert.True(f[0].acceleration.Y > 0f);
        // Setting the property must reach the field of the same name, which the mixer's states
        // also change.
        f[0].RotationAccuracy = 0.25f;
        Assert.Equal(0.25f, f[0].rotationAccuracy);
    }

    [Fact]
    public void State_changes_by_name_and_by_index_and_unknown_names()
    {
        using var f = new MixerFixture();
        using var log = Log.Capture();
        var walk = f.Mixer.states[0];
        // The value serves as a marker: a transition that really starts sets the timer back to 0,
        // so 0.1 surviving means the call was ignored.
        walk.transitionTimer = 0.1f;
        f.Mixer.BeginStateTransition("walk");
        Assert.Equal(0.1f, walk.transitionTimer);
        f.Mixer.BeginStateTransition(0, checkIfSameState: true);
        Assert.Equal(0.1f, walk.transitionTimer);
        f.Mixer.BeginStateTransition(0, checkIfSameState: false);
        Assert.Equal(0f, walk.transitionTimer);

        f.Mixer.BeginStateTransition("flying");
        f.Mixer.ChangeStateImmediately("flying");
        Assert.False(f.Mixer.IsState("flying"));
        Assert.True(f.Mixer.IsState("walk"));
        // One message for each of the three calls with the unknown name, IsState included; the
        // current state stays as it was.
        Assert.Equal(3, log.Count("There is no state with name 'flying'"));

        f.Mixer.BeginStateTransition("dead");
        Assert.Equal("dead", f.Mixer.CurrentStateName);
    }

    [Fact]
    public void A_state_without_blend_time_switches_flags_at_once_and_keeps_drive_values_unless_told()
    {
        using var f = new MixerFixture();
        var dead = f.Mixer.states[1];
        // With no blend time the kinematic and limit flags switch inside BeginStateTransition,
        // while the accuracies keep the walk values of 0.3 and 1 although "dead" asks for 0.
        dead.transitionSmooth = 0f;
        dead.transitionTimer = 0f;
        dead.bonesStates[1].isKinematic = true;
        dead.bonesStates[1].angularLimits = false;
        f.Mixer.BeginStateTransition("dead");

        Assert.True(f[1].IsKinematic);
        Assert.False(f[1].AngularLimits);
        Assert.Equal(0.3f, f[1].positionAccuracy);
        Assert.Equal(1f, f[1].RotationAccuracy);
        Assert.False(dead.UpdateTransition(f.Mixer.bones, 1f / 60f));

        dead.changeAccuracyImmediately = true;
        // The state is already current, so the same-state check has to be off for the transition
        // to run again and apply the accuracies. The drive's spring then drops to zero with them.
        f.Mixer.BeginStateTransition(1, checkIfSameState: false);
        Assert.Equal(0f, f[1].positionAccuracy);
        Assert.Equal(0f, f[1].RotationAccuracy);
        Assert.Equal(0f, f[1].joint!.SlerpDrive.PositionSpring);
    }

    [Fact]
    public void The_shown_pose_covers_the_square_root_of_the_blend_time_and_drive_values_follow()
    {
        using var f = new MixerFixture();
        var dead = f.Mixer.states[1];
        dead.transitionSmooth = 0.4f;
        f.Mixer.BeginStateTransition("dead");
        var bones = f.Mixer.bones;
        var bone = bones[1];
        // Known end points, set after the transition has begun, make the share covered readable
        // straight from X.
        bone.prevStatePos = Vector3.Zero;
        bone.rbLerpPos = new Vector3(1f, 0f, 0f);

        Assert.True(dead.UpdateTransition(bones, 0.1f)); // t = 0: holds the pose shown at the start
        Assert.Equal(0f, bone.prevStatePos.X, 5);
        Assert.Equal(0.3f, bone.positionAccuracy, 5);
        // The time before this call is 0.1 of 0.4 s, so t = 0.25 and its root is 0.5. The pose
        // moves from 0 to 0.5 and the accuracy falls from 0.3 to 0.15.
        Assert.True(dead.UpdateTransition(bones, 0.1f)); // t = 0.25: half of what is left
        Assert.Equal(0.5f, bone.prevStatePos.X, 4);
        Assert.Equal(0.15f, bone.positionAccuracy, 4);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), bone.animTransform.Position);
        // Each call works with the time gathered before it: these two see 0.2 and 0.4 s, and the
        // last sees 0.6 s, past the blend time, and reports that nothing is left to do.
        dead.UpdateTransition(bones, 0.2f);
        dead.UpdateTransition(bones, 0.2f);
        Assert.False(dead.UpdateTransition(bones, 0.1f));
    }

    [Fact]
    public void A_kinematic_bone_released_keeps_the_velocity_measured_over_the_last_step()
    {
        using var f = new MixerFixture();
        f.Mixer.IsActive = () => false;
        var bone = f[1];
        bone.IsKinematic = true;
        // The first call records where the bone is and the second, after the move, measures the
        // difference, so both are needed around the change.
        f.Mixer.UpdateJoints();
        bone.rigidbody!.Position += new Vector3(0.1f, 0f, 0f);
        bone.rigidbody.Rotation = Quat.AngleAxis(6f, Vector3.UnitY) * bone.rigidbody.Rotation;
        f.Mixer.UpdateJoints();
        bone.IsKinematic = false;

        // A move of 0.1 m in a step of 1/60 s is 6 m/s, and 6° in the same step is 360° per
        // second, about 6.28 rad/s.
        Assert.Equal(6f, bone.rigidbody.Velocity.X, 3);
        Assert.Equal(6f * Mathx.Deg2Rad * 60f, bone.rigidbody.AngularVelocity.Y, 2);
    }

    public static TheoryData<Vector3, Vector3> Facings => new()
    {
        // root bone rotation (Euler), expected facing
        { new Vector3(-90f, 0f, 0f), new Vector3(0f, 0f, 1f) },     // on its back: chest up, faces against the head's direction
        { new Vector3(90f, 0f, 0f), new Vector3(0f, 0f, 1f) },      // face down: chest below the horizon, faces along it
        { new Vector3(-60f, 90f, 0f), new Vector3(1f, 0f, 0f) },
        { new Vector3(60f, 90f, 0f), new Vector3(1f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Facings))]
    public void The_character_stands_on_the_root_bone_facing_by_its_up_axis(Vector3 euler, Vector3 facing)
    {
        using var f = new MixerFixture(kinematicRoot: true);
        f.Mixer.IsActive = () => false;
        var root = f[0].physTransform;
        root.SetPositionAndRotation(new Vector3(2f, 0.2f, 3f), Quat.Euler(euler));
        // The facing comes from the root's up axis laid flat. For (60, 90, 0) that axis is about
        // (0.87, 0.5, 0), which without its height gives (1, 0, 0); on its back the direction is
        // reversed.
        f.Mixer.UpdateTransformByRootBone(null);

        var character = f.Mixer.Transform;
        Assert.Equal(new Vector3(2f, 0.2f, 3f), character.Position);
        Assert.True(Vector3.Distance(facing, Quat.Forward(character.Rotation)) < 1e-3f, $"faces {Quat.Forward(character.Rotation)}");
    }

    [Fact]
    public void Reset_runs_its_callback_on_the_initial_pose_and_then_restores_the_animated_pose()
    {
        using var f = new MixerFixture();
        f.Mixer.IsActive = () => false;
        var arm = f[1].animTransform;
        var initial = arm.Position;
        arm.LocalRotation = Quat.Euler(0f, 0f, 30f);
        var posed = arm.Rotation;
        Vector3? seen = null;
        // The callback must see the arm's body in the pose from before the 30° turn, moved by the
        // offset: (0.3, 1.4, 0) becomes (5.3, 1.4, 0). Only after it has run does the turned pose
        // come back.
        f.Mixer.ResetBones(f.Mixer.Transform, null, new Vector3(5f, 0f, 0f), Quaternion.Identity, () => seen = f[1].physTransform.Position);

        Assert.True(Vector3.Distance(initial + new Vector3(5f, 0f, 0f), seen!.Value) < 1e-4f, $"{seen}");
        Assert.True(Quat.Angle(posed, arm.Rotation) < 0.01f);
        Assert.True(Vector3.Distance(f[1].rigidbody!.Position, arm.Position) < 1e-4f);
    }

    [Fact]
    public void Moving_the_ragdoll_onto_the_animation_places_every_bone_at_rest()
    {
        using var f = new MixerFixture();
        f.Mixer.IsActive = () => false;
        foreach (var bone in f.Mixer.bones)
        {
            // Shifts each body off its bone and sets it moving, so the call has to correct the
            // position and clear both velocities.
            bone.rigidbody!.Position += new Vector3(0.5f, -0.3f, 0f);
            bone.rigidbody.Velocity = new Vector3(3f, 0f, 0f);
            bone.rigidbody.AngularVelocity = new Vector3(0f, 4f, 0f);
        }

        f.Mixer.MovePhysicsToAnimationBody();

        Assert.All(f.Mixer.bones, b =>
        {
            Assert.True(Vector3.Distance(b.animTransform.Position, b.rigidbody!.Position) < 1e-4f);
            Assert.Equal(Vector3.Zero, b.rigidbody.Velocity);
            Assert.Equal(Vector3.Zero, b.rigidbody.AngularVelocity);
            // The pose that blends start from is moved too; left behind, the next blend would
            // begin at the old place.
            Assert.Equal(b.animTransform.Position, b.prevStatePos);
        });
    }

    [Fact]
    public void Limp_bones_fall_inside_their_limits_while_the_walk_state_holds_the_pose()
    {
        using var f = new MixerFixture(kinematicRoot: true);
        PhysicsWorld.Of(f.Host.Host).Gravity = new Vector3(0f, -9.81f, 0f);
        foreach (var b in f.Mixer.bones)
        {
            // The fixture's bodies ignore gravity, so setting the world's gravity alone would not
            // pull on them.
            b.rigidbody!.UseGravity = true;
        }

        f.Host.StepFrames(60);
        Assert.True(Vector3.Distance(f[1].rigidbody!.Position, f[1].animTransform.Position) < 0.05f);

        // Takes the accuracies to zero at once, so the whole second that follows is spent limp and
        // none of it in a blend.
        f.Mixer.states[1].changeAccuracyImmediately = true;
        f.Mixer.BeginStateTransition("dead");
        f.Host.StepFrames(60);
        var drop = f.Mixer.bones[1].rigidbody!.Position;
        // The arm starts at 1.4 m with the hips fixed at 1 m, so it has to sink by more than 0.2 m
        // to count as limp.
        Assert.True(drop.Y < 1.2f, $"the limp arm hangs at {drop}");
        Assert.All(f.Mixer.bones, b => Assert.True(Vec3.IsFinite(b.animTransform.Position)));
    }
}
