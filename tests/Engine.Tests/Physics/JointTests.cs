/*
 * Builds small joint set-ups in a fresh PhysicsScene and compares the simulated poses, speeds and
 * forces with bounds worked out by hand. Each test places its bodies, adds a joint and sets its
 * fields, and steps the scene before it reads what the joint reports. It then disturbs the set-up
 * with a push, a motor, a new target or a changed limit, steps again and measures the outcome. No
 * state passes between tests, since each one owns and disposes its scene. The bounds rest on
 * gravity of 9.81 and 60 steps a second, so a change to either moves the expected numbers.
 */
using System.Numerics;
using Zoo.Engine.Physics;

namespace Zoo.Engine.Tests.Physics;

public sealed class JointTests
{
    /// <summary>
    /// Sits on the same object as the joint and keeps each reported force in order, so a test can
    /// check both the value and how often the break was told.
    /// </summary>
    private sealed class BreakListener : Component, IJointBreakHandler
    {
        public readonly List<float> Breaks = new();

        public void OnJointBreak(Joint joint, float breakForce) => Breaks.Add(breakForce);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_chain_of_ten_capsules_on_configurable_joints_hangs_600_steps_without_drift_or_explosion(bool kicked)
    {
        using var s = new PhysicsScene();
        var links = new List<Rigidbody>();
        var joints = new List<ConfigurableJoint>();
        Rigidbody? above = null;
        for (var i = 0; i < 10; i++)
        {
            var obj = s.Host.CreateObject("Link" + i);
            // Each capsule is 0.4 long, so link 0 has its centre at 9.8 and spans 10.0 to 9.6, and
            // link 1 has its centre at 9.4 and starts at 9.6. The ends meet exactly and the joints
            // start without a gap.
            obj.Transform.Position = new Vector3(0f, 10f - 0.2f - i * 0.4f, 0f);
            var capsule = obj.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.05f;
            capsule.Height = 0.4f;
            var rb = obj.AddComponent<Rigidbody>();
            // Masses rise from 0.5 to 1.4 downwards, so the light top link has to carry 9 kg below
            // it, which is harder on the solver than equal masses.
            rb.Mass = 0.5f + 0.1f * i;
            var joint = obj.AddComponent<ConfigurableJoint>();
            // Null for the first link, which ties it to the world instead of to another body.
            joint.ConnectedBody = above;
            joint.Anchor = new Vector3(0f, 0.2f, 0f);
            joint.Axis = Vector3.UnitY;
            joint.SecondaryAxis = Vector3.UnitX;
            joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
            joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Limited;
            joint.LowAngularXLimit = new SoftJointLimit(-30f);
            joint.HighAngularXLimit = new SoftJointLimit(30f);
            joint.AngularYLimit = joint.AngularZLimit = new SoftJointLimit(45f);
            links.Add(rb);
            joints.Add(joint);
            above = rb;
        }

        s.Steps(1);
        // The reference for drift is taken after one step, so whatever the first step shifts is
        // not counted.
        var start = links.Select(l => l.Transform.Position).ToArray();
        if (kicked)
        {
            // The kick is √10 ≈ 3.16 m/s, so the 4 m/s bound below leaves room for the swing but
            // not for energy gained from the joints.
            links[^1].Velocity = new Vector3(3f, 0f, 1f);
        }

        var worstGap = 0f;
        var fastest = 0f;
        for (var step = 0; step < 600; step++)
        {
            s.Steps(1);
            for (var i = 0; i < joints.Count; i++)
            {
                var j = joints[i];
                // The top joint has no connected body, so its ConnectedAnchor is already a world
                // point; the others give a point in the space of the link above and must be
                // transformed first.
                var connected = i == 0 ? j.ConnectedAnchor : links[i - 1].Transform.TransformPoint(j.ConnectedAnchor);
                worstGap = MathF.Max(worstGap, Vector3.Distance(j.Transform.TransformPoint(j.Anchor), connected));
            }

            // An unkicked chain gets 60 steps to settle before its speed counts. A kicked one is
            // measured from the first step, because the kick itself is near the peak.
            if (kicked || step >= 60)
            {
                fastest = MathF.Max(fastest, links.Max(l => l.Velocity.Length()));
            }
        }

        // Checked apart from the speed bound because LINQ's Max passes over NaN as long as another
        // link has a real speed, so one bad velocity could go unseen there.
        Assert.All(links, l => Assert.True(Vec3.IsFinite(l.Transform.Position) && Vec3.IsFinite(l.Velocity)));
        Assert.True(worstGap < (kicked ? 0.02f : 0.005f), $"worst joint gap {worstGap * 1000f:F1} mm");
        Assert.True(fastest < (kicked ? 4f : 0.02f), $"fastest link {fastest:F2} m/s");
        // The pinned top stays where it was.
        var top = links[0].Transform.TransformPoint(joints[0].Anchor);
        Assert.True(Vector3.Distance(top, new Vector3(0f, 10f, 0f)) < 0.005f, $"top anchor at {top}");
        if (!kicked)
        {
            // The largest distance of a single link from its own start position, not an average,
            // so one sagging link is enough to fail.
            var drift = links.Select((l, i) => Vector3.Distance(start[i], l.Transform.Position)).Max();
            Assert.True(drift < 0.01f, $"drift {drift * 1000f:F1} mm");
        }
    }

    /// <summary>
    /// The rows go from plain axes under an unturned parent to a slanted axis under a parent turned
    /// about two axes, so a target computed in the wrong space can't pass in all of them.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> DriveCases => new()
    {
        // axis, secondary axis, wanted local rotation (Euler degrees), parent rotation (Euler degrees)
        { Vector3.UnitX, Vector3.UnitY, new Vector3(60f, 0f, 0f), Vector3.Zero },
        { Vector3.UnitY, Vector3.UnitX, new Vector3(0f, 0f, 50f), new Vector3(0f, 30f, 0f) },
        { Vector3.Normalize(new Vector3(1f, 1f, 0f)), Vector3.UnitZ, new Vector3(20f, 40f, -30f), new Vector3(10f, 0f, 20f) },
    };

    [Theory]
    [MemberData(nameof(DriveCases))]
    public void A_slerp_drive_turns_the_body_to_the_target_rotation_within_two_degrees(Vector3 axis, Vector3 secondary, Vector3 wantedEuler, Vector3 parentEuler)
    {
        using var s = new PhysicsScene();
        var parentObj = s.Host.CreateObject("Parent");
        parentObj.Transform.Position = new Vector3(0f, 3f, 0f);
        parentObj.Transform.Rotation = Quat.Euler(parentEuler);
        parentObj.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        var parent = parentObj.AddComponent<Rigidbody>();
        // A kinematic parent does not give way to the drive's reaction, so all of the turn has to
        // show up in the bone.
        parent.IsKinematic = true;

        var boneObj = s.Host.CreateObject("Bone", parentObj.Transform);
        // With the anchor 0.25 up the bone, the pivot lies at -0.45 + 0.25 = -0.2 in the parent, 5
        // cm below the box's lower face at -0.15.
        boneObj.Transform.LocalPosition = new Vector3(0f, -0.45f, 0f);
        var capsule = boneObj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.06f;
        capsule.Height = 0.5f;
        var bone = boneObj.AddComponent<Rigidbody>();
        bone.Mass = 2f;
        var joint = boneObj.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = parent;
        joint.Anchor = new Vector3(0f, 0.25f, 0f);
        joint.Axis = axis;
        joint.SecondaryAxis = secondary;
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        // Both drive values are scaled by the bone's mass of 2, giving 2000 and 40; change them
        // along with the mass to keep the same response.
        joint.SlerpDrive = new JointDrive(2f * 1000f, 2f * 20f);
        s.Steps(2);

        // The ragdoll mixer's joint-space target: L⁻¹ · R⁻¹ · S · L.
        var rest = joint.StartRelativeRotation;
        // In the formula, R is this wanted rotation, S the relative rotation at the start and L
        // the joint frame.
        var wanted = Quat.Euler(wantedEuler);
        var frame = joint.JointFrame;
        // Here the start rotation is the identity, so the product comes down to L⁻¹ · R⁻¹ · L: the
        // inverse of the wanted turn, expressed in the joint's own axes. The order matters, as
        // quaternion products don't commute.
        joint.TargetRotation = Quaternion.Inverse(frame) * Quaternion.Inverse(wanted) * rest * frame;
        s.Host.StepSeconds(1.5f);

        // Taking the parent's rotation out gives the bone's local rotation, the space in which the
        // wanted angles are stated.
        var relative = Quaternion.Inverse(parentObj.Transform.Rotation) * boneObj.Transform.Rotation;
        Assert.True(Quat.Angle(wanted, relative) < 2f, $"off by {Quat.Angle(wanted, relative):F2}°");
        // The bone was created without a turn of its own, so its start rotation relative to the
        // parent must be the identity even where the parent is turned.
        Assert.True(Quat.Angle(Quaternion.Identity, rest) < 0.01f);
    }

    [Fact]
    public void A_joint_breaks_above_its_break_force_and_tells_its_object()
    {
        using var s = new PhysicsScene();
        var box = s.Box(new Vector3(0f, 5f, 0f), mass: 2f);
        var joint = box.AddComponent<FixedJoint>();
        joint.BreakForce = 60f;
        var listener = box.AddComponent<BreakListener>();
        s.Steps(30);
        // At rest the joint carries just the weight, 2 · 9.81 = 19.62 N, and the range allows 10 %
        // either way.
        Assert.InRange(joint.CurrentForce.Length(), 2f * 9.81f * 0.9f, 2f * 9.81f * 1.1f);
        Assert.Equal(5f, box.Transform.Position.Y, 2);
        Assert.Empty(listener.Breaks);

        // The push adds to the weight: 30 + 19.62 = 49.62 N, still below the limit of 60.
        box.AddForce(new Vector3(0f, -30f, 0f));
        s.Steps(10);
        Assert.Empty(listener.Breaks);
        // Now the load is 60 + 19.62 = 79.62 N. The push goes on for five steps although the joint
        // may give way earlier, which also shows that the break is not told again.
        for (var i = 0; i < 5; i++)
        {
            box.AddForce(new Vector3(0f, -60f, 0f));
            s.Steps(1);
        }

        // Exactly one report, and its value is the break force of 60, not the load of about 80
        // that caused it.
        Assert.Equal(new[] { 60f }, listener.Breaks);
        Assert.True(joint.IsDestroyed);
        s.Steps(30);
        // Thirty steps of free fall alone cover about 0.5 · 9.81 · 0.5² ≈ 1.2 m, so a freed box is
        // well past this mark.
        Assert.True(box.Transform.Position.Y < 4.5f);
    }

    [Fact]
    public void A_joint_breaks_above_its_break_torque()
    {
        using var s = new PhysicsScene();
        // Without gravity the joint bears no weight, and the applied torque is the only load: 10
        // stays under the limit of 20, 40 goes over it.
        s.World.Gravity = Vector3.Zero;
        var box = s.Box(new Vector3(0f, 5f, 0f));
        var joint = box.AddComponent<FixedJoint>();
        joint.BreakTorque = 20f;
        s.Steps(5);
        box.AddTorque(new Vector3(0f, 10f, 0f));
        s.Steps(3);
        Assert.False(joint.IsBroken);
        box.AddTorque(new Vector3(0f, 40f, 0f));
        s.Steps(3);
        Assert.True(joint.IsBroken);
    }

    [Fact]
    public void A_hinge_keeps_its_axis_its_limits_and_follows_motor_and_spring()
    {
        using var s = new PhysicsScene();
        s.World.Gravity = Vector3.Zero;
        var door = s.Box(new Vector3(0.5f, 1f, 0f), new Vector3(1f, 2f, 0.1f), mass: 10f, name: "Door");
        var hinge = door.AddComponent<HingeJoint>();
        // The door is 1 m wide with its centre at x = 0.5, so this anchor puts the pin on the left
        // edge, at world (0, 1, 0).
        hinge.Anchor = new Vector3(-0.5f, 0f, 0f);
        hinge.Axis = Vector3.UnitY;
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-90f, 45f);
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor(90f, 100f);
        // At 90° a second the door has turned about 27° by now, short of both limits, so the
        // motor's free speed can be read.
        s.Host.StepSeconds(0.3f);
        Assert.InRange(MathF.Abs(hinge.Velocity), 80f, 100f);
        // Two more seconds would take the door another 180°, so it must have come to rest against
        // a limit.
        s.Host.StepSeconds(2f);
        var limitAngle = MathF.Abs(hinge.Angle);
        // The sign of the turn is left open: either the 45° or the 90° limit may be the one
        // reached, each within 5°.
        Assert.True(limitAngle is > 40f and < 50f || limitAngle is > 85f and < 95f, $"angle {hinge.Angle}");
        // Hinge pin still where it was, and the door still upright.
        Assert.True(Vector3.Distance(door.Transform.TransformPoint(hinge.Anchor), new Vector3(0f, 1f, 0f)) < 0.01f);
        Assert.True(Vector3.Dot(door.Transform.Up, Vector3.UnitY) > 0.999f);

        // The motor has to go off first, or it would keep pressing the door against the limit
        // while the spring pulls. The spring's 30° target lies inside the limits whichever way the
        // angle is counted.
        hinge.UseMotor = false;
        hinge.UseSpring = true;
        hinge.Spring = new JointSpring(200f, 20f, 30f);
        s.Host.StepSeconds(3f);
        Assert.InRange(MathF.Abs(hinge.Angle), 28f, 32f);
    }

    [Fact]
    public void A_spring_joint_stretches_by_weight_over_stiffness()
    {
        using var s = new PhysicsScene();
        var weight = s.Sphere(new Vector3(0f, 4f, 0f), radius: 0.1f, mass: 1f);
        var spring = weight.AddComponent<SpringJoint>();
        spring.Spring = 100f;
        spring.Damper = 5f;
        // With 1 kg, stiffness 100 and damper 5 the bouncing dies away roughly as e^(-2.5t), so
        // after four seconds the weight hangs still.
        s.Host.StepSeconds(4f);
        // Rest length 0 at the start position: hangs 9.81 / 100 m lower.
        Assert.InRange(4f - weight.Transform.Position.Y, 0.09f, 0.11f);
    }

    [Fact]
    public void A_built_spring_moves_its_end_points_in_place_and_keeps_its_rest_length()
    {
        using var s = new PhysicsScene();
        var weight = s.Sphere(new Vector3(0f, 4f, 0f), radius: 0.1f, mass: 1f);
        var spring = weight.AddComponent<SpringJoint>();
        spring.Spring = 100f;
        spring.Damper = 5f;
        s.Host.StepSeconds(1f);
        // Kept so that the same constraint object can be recognised after the anchors move; a
        // rebuilt one would fail the identity check.
        var limit = Assert.Single(spring.Parts);

        // The world end a metre to the side, the weight's own end 10 cm up its body: the same limit, moved.
        spring.ConnectedAnchor += new Vector3(1f, 0f, 0f);
        spring.Anchor = new Vector3(0f, 0.1f, 0f);
        s.Host.StepSeconds(4f);
        Assert.Same(limit, Assert.Single(spring.Parts));
        Assert.InRange(weight.Transform.Position.X, 0.95f, 1.05f);
        // The spring still stretches by 0.098 m, and the centre now hangs 0.1 m below the anchor
        // on the body, about 0.198 m in all.
        Assert.InRange(4f - weight.Transform.Position.Y, 0.17f, 0.23f);
    }

    [Fact]
    public void Joint_axes_can_be_limited_freed_and_relocked_at_run_time_from_the_rest_pose()
    {
        using var s = new PhysicsScene();
        var arm = s.Box(new Vector3(0f, 2f, 0.5f), new Vector3(0.1f, 0.1f, 1f), name: "Arm");
        var j = arm.AddComponent<ConfigurableJoint>();
        // The arm is 1 m long with its centre at z = 0.5, so this end sits at (0, 2, 0) and the
        // rest sticks out level, where gravity pulls it down.
        j.Anchor = new Vector3(0f, 0f, -0.5f);
        j.Axis = Vector3.UnitZ;
        j.SecondaryAxis = Vector3.UnitY;
        j.XMotion = j.YMotion = j.ZMotion = ConfigurableJointMotion.Locked;
        j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Locked;
        s.Steps(60);
        // A dot product above 0.999 allows a tilt of about 2.5°.
        Assert.True(Vector3.Dot(arm.Transform.Forward, Vector3.UnitZ) > 0.999f);

        j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Limited;
        // The joint's main axis runs along the arm, so drooping is a swing, held by these two
        // limits and not by the X limit.
        j.AngularYLimit = j.AngularZLimit = new SoftJointLimit(30f);
        s.Host.StepSeconds(3f);
        var drop = Vec3.Angle(arm.Transform.Forward, Vector3.UnitZ);
        // Gravity presses the arm against the 30° limit; the range leaves room for some give
        // there.
        Assert.InRange(drop, 25f, 36f);

        j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Locked;
        s.Steps(2);
        // Relocked: held in the pose it has now? No, the rest pose defines the lock, so it is pulled back.
        s.Host.StepSeconds(2f);
        Assert.True(Vec3.Angle(arm.Transform.Forward, Vector3.UnitZ) < 3f, $"angle {Vec3.Angle(arm.Transform.Forward, Vector3.UnitZ)}");
        Assert.True(Vector3.Distance(arm.Transform.TransformPoint(j.Anchor), new Vector3(0f, 2f, 0f)) < 0.01f);
    }

    [Theory]
    [InlineData(0, 60f)]
    [InlineData(1, 10f)]
    public void Different_swing_limits_bound_the_turn_about_each_joint_axis(int turnAbout, float expected)
    {
        using var s = new PhysicsScene();
        s.World.Gravity = Vector3.Zero;
        var arm = s.Box(new Vector3(0.5f, 2f, 0f), new Vector3(1f, 0.1f, 0.1f), name: "Arm");
        var j = arm.AddComponent<ConfigurableJoint>();
        j.Anchor = new Vector3(-0.5f, 0f, 0f);
        j.Axis = Vector3.UnitX;
        j.SecondaryAxis = Vector3.UnitY;
        j.XMotion = j.YMotion = j.ZMotion = ConfigurableJointMotion.Locked;
        j.AngularXMotion = ConfigurableJointMotion.Locked;
        j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Limited;
        j.AngularYLimit = new SoftJointLimit(60f);
        j.AngularZLimit = new SoftJointLimit(10f);
        s.Steps(2);
        // The main axis is X and the secondary Y, so a torque about world Y meets the 60° Y limit
        // and one about Z the 10° Z limit.
        var torque = turnAbout == 0 ? Vector3.UnitY : Vector3.UnitZ;
        for (var i = 0; i < 120; i++)
        {
            // The torque is applied again before each step so that the arm is still pressed
            // against its limit when the angle is read.
            arm.AddTorque(torque * 2f);
            s.Steps(1);
        }

        // The arm's Right began along world X, so this angle is the whole turn. The ranges 57 to
        // 63 and 7 to 13 are far apart, so swapped limits would fail.
        Assert.InRange(Vec3.Angle(arm.Transform.Right, Vector3.UnitX), expected - 3f, expected + 3f);
    }
}
