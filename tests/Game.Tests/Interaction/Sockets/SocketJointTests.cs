/*
 * Exercises the socket that holds an item by a physics joint instead of freezing it in place.
 * Build makes a world with one kinematic socket and one matching item, and each test takes
 * ownership of that world and disposes it. The tests attach by force, which creates the joint
 * within the call, and then pull, grab or detach the item. The socket's Joints map and its
 * attached state must agree after each of these.
 */
using System.Numerics;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Interaction.Sockets;

public sealed class SocketJointTests
{
    private static readonly Vector3 SocketAt = new(0f, 1f, 0f);

    private static (SocketWorld World, SocketJoint Socket, Socketable Item) Build(float breakForce, bool fixedJoint = true, bool needForce = false)
    {
        var world = SocketWorld.Build();
        var socket = world.Socket<SocketJoint>("Wrist", SocketAt, 0.3f, SocketCategory.Handcuffs);
        var body = socket.SceneObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        socket._rigidbody = body;
        socket._isFixedJoint = fixedJoint;
        socket._breakDot = 0.5f;
        // Called by hand after the fields are assigned, so that whatever the socket derives from
        // them is up to date before the first frame.
        socket.OnValidate();
        // The break force and the need for force belong to the item, not the socket, and are set
        // while the item's object is still inactive.
        var item = world.Item("Cuffs", new Vector3(2f, 1f, 0f), SocketCategory.Handcuffs, s =>
        {
            s._breakForce = breakForce;
            s._needForceToUnattach = needForce;
        });
        world.Step();
        return (world, socket, item);
    }

    /// <summary>Pulls the attached item with a steady force for a few physics steps.</summary>
    private static void Pull(SocketWorld world, Socketable item, Vector3 force, int frames = 5)
    {
        for (var i = 0; i < frames; i++)
        {
            // The force is added again before each frame, so the pull lasts for the whole run
            // instead of being a single push.
            item.Pickup!.Rigidbody!.AddForce(force);
            world.Step();
        }
    }

    [Fact]
    public void A_forced_attach_makes_the_joint_at_once_and_raises_both_joint_events()
    {
        var (world, socket, item) = Build(10f);
        using var _ = world;
        var added = new List<string>();
        socket.JointAdded += j => added.Add("socket");
        item.OnJointAdded += j => added.Add("item");

        socket.ForceAttach(item);

        var joint = Assert.IsType<FixedJoint>(socket.Joints[item]);
        Assert.Same(item.Pickup!.Rigidbody, joint.ConnectedBody);
        // The item's event comes before the socket's, although the socket's handler was subscribed
        // first.
        Assert.Equal(new[] { "item", "socket" }, added);
        // A jointed item has to stay dynamic and solid, since the joint holds it and it must react
        // to forces. A plain socket makes its item kinematic instead.
        Assert.False(item.Pickup.Rigidbody!.IsKinematic);
        Assert.False(item.IsTrigger);
    }

    /// <summary>
    /// The break force is 10 and the break direction is positive Z. Against the threshold of 0.5, a
    /// pull along Z has a dot product of 1, one along negative Z has -1 and one along X has 0, so
    /// the first row alone passes both tests.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 40f, false)] // along the break direction, harder than the break force: released
    [InlineData(0f, 0f, 3f, true)] // along it, softer than the break force: held
    [InlineData(0f, 0f, -40f, true)] // hard, but against the break direction: held
    [InlineData(40f, 0f, 0f, true)] // hard, across the cone: held
    public void A_jointed_item_is_released_only_by_a_pull_above_its_break_force_inside_the_cone(float x, float y, float z, bool held)
    {
        var (world, socket, item) = Build(10f);
        using var _ = world;
        socket.ForceAttach(item);
        world.Step();

        Pull(world, item, new Vector3(x, y, z));

        Assert.Equal(held, socket.IsAttached);
        Assert.Equal(held, socket.Joints.ContainsKey(item));
        if (!held)
        {
            // A break leaves the same mark as a forced detach, and the joint component is gone
            // from the socket's object too.
            Assert.True(item.IsForceUnattached);
            Assert.Empty(socket.SceneObject.GetComponents<Joint>());
        }
    }

    [Fact]
    public void The_default_infinite_break_force_never_releases()
    {
        var (world, socket, item) = Build(float.PositiveInfinity);
        using var _ = world;
        socket.ForceAttach(item);
        world.Step();

        // This is the direction that frees an item at 40 against a break force of 10, so the
        // infinite limit is what holds here.
        Pull(world, item, new Vector3(0f, 0f, 5000f));

        Assert.True(socket.IsAttached);
    }

    [Fact]
    public void An_item_that_needs_force_stays_when_grabbed_and_leaves_on_a_forced_detach()
    {
        var (world, socket, item) = Build(float.PositiveInfinity, needForce: true);
        using var _ = world;
        socket.ForceAttach(item);
        world.Step();

        world.Hold(item);
        world.Step(3);
        // A plain socket gives up its item within two frames of a grab. With _needForceToUnattach
        // set, the grab alone is not enough.
        Assert.True(socket.IsAttached);

        socket.ForceUnattach(false);
        Assert.False(socket.IsAttached);
        Assert.False(item.IsAttached);
        Assert.False(socket.Joints.ContainsKey(item));
    }

    [Fact]
    public void A_configurable_joint_anchors_the_item_at_the_attach_point_with_the_authored_motions()
    {
        var (world, socket, item) = Build(10f, fixedJoint: false);
        using var _ = world;
        // These values must be set before the attach, because the joint is created and configured
        // during that call.
        socket._xMotion = ConfigurableJointMotion.Limited;
        socket._linearLimit = 0.05f;
        socket._slerpDamper = 3f;
        socket._angularYMotion = ConfigurableJointMotion.Free;

        socket.ForceAttach(item);

        var joint = Assert.IsType<ConfigurableJoint>(socket.Joints[item]);
        Assert.False(joint.AutoConfigureConnectedAnchor);
        Assert.Equal(ConfigurableJointMotion.Limited, joint.XMotion);
        Assert.Equal(ConfigurableJointMotion.Free, joint.AngularYMotion);
        Assert.Equal(0.05f, joint.LinearLimit.Limit);
        Assert.Equal(3f, joint.SlerpDrive.PositionDamper);
        // The automatic centre of mass is off while the joint exists, and the detach has to turn
        // it on again or the item would keep a fixed centre.
        Assert.False(item.Pickup!.Rigidbody!.AutomaticCenterOfMass);

        socket.ForceUnattach(false);
        Assert.True(item.Pickup.Rigidbody.AutomaticCenterOfMass);
    }
}
