/*
 * Runs activity controllers against simulated bodies and joints, to show that sleeping and waking
 * leave the physics state usable. One test drives sleep through distance, by moving a presence
 * area away from a crate and back; the others call the controller directly with force. The shared
 * fixture owns the host and advances it, so nothing moves or is re-evaluated between calls to
 * Step. Objects are assembled while inactive and switched on last, once the controller's
 * neighbours and settings are in place.
 */
using System.Numerics;
using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.GeneralTools;

/// <summary>Activity controllers over the physics layer's own bodies and joints.</summary>
public sealed class ActivityPhysicsTests : IDisposable
{
    private readonly DistanceCheckFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The sphere is given by its diameter, so 12 reaches 6 units from the centre and takes in a
    /// crate at height 3.
    /// </summary>
    private DistanceCheckArea Presence(Vector3 position, float diameter)
    {
        var area = _f.Sphere("presence", position, diameter);
        area.AreaFunction = AreaFunction.ActivityPresenceArea;
        return area;
    }

    [Fact]
    public void Falling_prop_sleeps_once_it_rests_and_wakes_when_the_player_comes_back()
    {
        var floor = _f.Host.CreateObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var presence = Presence(Vector3.Zero, 12);

        var obj = _f.Host.CreateObject("crate");
        // Kept inactive until the body, collider, agent, handler and controller are attached and
        // the flags are set; activating earlier would start the controller with a half-built
        // object.
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(0, 3, 0);
        var body = obj.AddComponent<Rigidbody>();
        obj.AddComponent<BoxCollider>().Size = Vector3.One;
        obj.AddComponent<DistanceCheckAgent>();
        var handler = obj.AddComponent<RecordingHandler>();
        var controller = obj.AddComponent<ObjectActivityController>();
        controller.IsCatPresensDependent = true;
        controller.IsStayActivatedOnStart = true;
        obj.SetActive(true);
        _f.Step(3);
        Assert.Same(body, controller.Rigidbodies.Single());

        // The player leaves while the crate is still falling: it waits for the crate to come to rest.
        presence.Transform.Position = new Vector3(100, 0, 0);
        // A few frames are enough for the distance check to notice, yet too few for the crate to
        // land, so the controller is caught waiting with the body still simulated.
        _f.Step(3);
        Assert.True(controller.IsFallingAsleep);
        Assert.False(body.IsKinematic);

        var frames = _f.Host.StepUntil(() => !controller.IsActive, 600);
        // The lower bound proves that the controller waited for the fall to end; the upper one is
        // the limit given to StepUntil, and the Y check below shows that the crate really landed.
        Assert.InRange(frames, 20, 600);
        Assert.True(body.IsKinematic);
        Assert.Equal(Vector3.Zero, body.Velocity);
        // The floor's centre is at -0.5 and it is 1 thick, so its top is at 0 and a unit crate
        // rests with its centre at 0.5.
        Assert.Equal(0.5f, body.Position.Y, 0.05f);
        Assert.Equal(new[] { "sleep" }, handler.Calls);

        // Asleep it stays put; the player coming near makes it a simulated body again.
        _f.Step(60);
        Assert.Equal(0.5f, body.Position.Y, 0.05f);
        presence.Transform.Position = Vector3.Zero;
        _f.Step(3);
        Assert.True(controller.IsActive);
        Assert.False(body.IsKinematic);
        Assert.False(body.IsSleeping);
        Assert.Equal(new[] { "sleep", "wake" }, handler.Calls);

        // A body that was still kinematic or asleep would ignore the push, so rising from 0.5 to
        // above 1 shows that it is simulated again.
        body.AddForce(new Vector3(0, 4, 0), ForceMode.VelocityChange);
        _f.Step(10);
        Assert.True(body.Position.Y > 1f);
    }

    [Fact]
    public void Hinged_arm_gets_its_joint_state_back_after_sleeping()
    {
        var arm = _f.Host.CreateObject("arm");
        arm.SetActive(false);
        var root = arm.AddComponent<Rigidbody>();
        root.IsKinematic = true;
        var rootBody = arm.AddComponent<JointArticulationBody>();
        var forearm = _f.Host.CreateObject("forearm", arm.Transform);
        forearm.Transform.LocalPosition = new Vector3(0, 0, 1);
        var swinging = forearm.AddComponent<Rigidbody>();
        var hinge = forearm.AddComponent<HingeJoint>();
        hinge.ConnectedBody = root;
        // One unit back from the forearm's own origin, which sits at z = 1, so the hinge turns
        // about the arm's origin.
        hinge.Anchor = new Vector3(0, 0, -1);
        hinge.Axis = Vector3.UnitX;
        var forearmBody = forearm.AddComponent<JointArticulationBody>();
        var controller = arm.AddComponent<ObjectActivityController>();
        controller.canIgnorePhysicsActivityOnDisable = true;
        arm.SetActive(true);

        // Both objects carry a Rigidbody, yet they are handled through their articulation bodies,
        // so they must not turn up in this list as well. The next check also pins the order, root
        // before child.
        Assert.Empty(controller.Rigidbodies);
        Assert.Equal(new IArticulationBody[] { rootBody, forearmBody }, controller.ArticulationBodies);
        Assert.True(rootBody.IsRoot);
        Assert.False(forearmBody.IsRoot);

        // Let the forearm swing down under gravity for a while, then put the arm to sleep mid-swing.
        _f.Step(20);
        var drive = new ArticulationDrive(5, 0.5f, 50, 10, 1, -80, 80);
        // Read before sleeping, since the hinge is disabled afterwards, and turned from degrees
        // into radians, the unit of the saved joint positions.
        var angle = hinge.Angle * MathF.PI / 180f;
        ((IArticulationBody)forearmBody).XDrive = drive;
        controller.DeactivateObject(false, force: true);
        Assert.False(controller.IsActive);
        Assert.False(swinging.Enabled);
        Assert.False(hinge.Enabled);
        Assert.False(hinge.AutoConfigureConnectedAnchor);
        var savedRotation = forearm.Transform.Rotation;
        var savedPosition = forearm.Transform.Position;
        var saved = Positions(rootBody);
        Assert.Equal(angle, saved[0], 1e-4f);
        // Guards against an empty success: had the forearm never swung, restoring an angle of zero
        // would prove nothing.
        Assert.True(saved[0] > 0.05f);

        // Meddled with while asleep: moved, its drive changed.
        forearm.Transform.SetPositionAndRotation(new Vector3(0, 0, 1), Quaternion.Identity);
        ((IArticulationBody)forearmBody).XDrive = default;

        controller.ActivateObject();
        Assert.True(controller.IsActive);
        Assert.True(swinging.Enabled);
        Assert.True(hinge.Enabled);
        Assert.Equal(saved[0], Positions(rootBody)[0], 1e-4f);
        // Put back about the joint's anchor, so within the joint's own slack (about half a millimetre here).
        Assert.Equal(0f, Vector3.Distance(savedPosition, forearm.Transform.Position), 2e-3f);
        Assert.True(Quat.Angle(savedRotation, forearm.Transform.Rotation) < 0.01f);
        Assert.Equal(drive, ((IArticulationBody)forearmBody).XDrive);
        // The hinge's spring is rebuilt from the restored drive: the first, second and fourth
        // drive values, 5, 0.5 and 10, reappear here.
        Assert.Equal(new JointSpring(5, 0.5f, 10), hinge.Spring);
        Assert.True(hinge.UseSpring);

        // The joint holds again: the forearm keeps swinging about its anchor.
        _f.Step(10);
        // The forearm's origin lies one unit from the hinge anchor, so while the joint holds, the
        // distance stays 1 at any angle.
        Assert.Equal(1f, Vector3.Distance(arm.Transform.Position, forearm.Transform.Position), 0.02f);
    }

    [Fact]
    public void Arm_bodies_switched_off_before_the_first_sleep_stay_off_after_waking()
    {
        var arm = _f.Host.CreateObject("arm");
        arm.SetActive(false);
        arm.AddComponent<Rigidbody>().IsKinematic = true;
        var rootBody = arm.AddComponent<JointArticulationBody>();
        var tail = _f.Host.CreateObject("tail", arm.Transform);
        tail.Transform.LocalPosition = new Vector3(0, 0, 1);
        var tailRigidbody = tail.AddComponent<Rigidbody>();
        tail.AddComponent<HingeJoint>().ConnectedBody = arm.GetComponent<Rigidbody>();
        IArticulationBody tailBody = tail.AddComponent<JointArticulationBody>();
        var controller = arm.AddComponent<ObjectActivityController>();
        arm.SetActive(true);
        _f.Step(3);
        // Switched off after the controller has started but before it first sleeps, so waking has
        // to restore the state found at sleep time and not simply enable the whole arm.
        tailBody.Enabled = false;

        controller.DeactivateObject(false, force: true);
        _f.Step();
        controller.ActivateObject();

        Assert.True(((IArticulationBody)rootBody).Enabled);
        Assert.False(tailBody.Enabled);
        Assert.False(tailRigidbody.Enabled);
    }

    /// <summary>
    /// Starts from an empty list because the getter fills the list it is handed; for the hinged
    /// arm, entry 0 is the forearm's angle.
    /// </summary>
    private static List<float> Positions(IArticulationBody root)
    {
        var positions = new List<float>();
        root.GetJointPositions(positions);
        return positions;
    }
}
