/*
 * Checks the components that work beside a socket: the joint socket with several attach points,
 * the one that throws items out of other sockets, the preview outline and fill, and the attach on
 * start. Each test builds its own SocketWorld, adds the component to a socket or a separate
 * object, and assigns its fields by hand. It then steps frames so that the components can run.
 * Items go in either by ForceAttach, which acts within the call, or by being held and released
 * through the grabber, which needs frames in between.
 */
using System.Numerics;
using Veltrane.VR;
using Veltrane.VR.Locomotion;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Interaction.Sockets;

public sealed class SocketCompanionTests
{
    [Fact]
    public void A_two_point_socket_gives_the_second_item_the_free_point_and_a_detach_frees_a_point()
    {
        using var world = SocketWorld.Build();
        var socket = world.Socket<SocketJointMultiple>("Belt", new Vector3(0f, 1f, 0f), 0.3f, SocketCategory.Belt);
        var body = socket.SceneObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        // The joints tie items to this body, which is kinematic so that the pull of attached items
        // can't move the socket.
        socket._rigidbody = body;
        socket._isFixedJoint = true;
        var left = world.Scene.CreateObject("Left", socket.Transform).Transform;
        left.LocalPosition = new Vector3(-0.2f, 0f, 0f);
        var right = world.Scene.CreateObject("Right", socket.Transform).Transform;
        right.LocalPosition = new Vector3(0.2f, 0f, 0f);
        // The order of the array decides who sits where: the first item gets left, the second
        // right.
        socket._attachPoints = new[] { left, right };
        var a = world.Item("A", new Vector3(3f, 0f, 0f), SocketCategory.Belt);
        var b = world.Item("B", new Vector3(4f, 0f, 0f), SocketCategory.Belt);
        var c = world.Item("C", new Vector3(5f, 0f, 0f), SocketCategory.Belt);
        world.Step();

        socket.ForceAttach(a);
        socket.ForceAttach(b);
        // Attaching an item that is already in must not use up another point. With a at left and b
        // at right, this call changes nothing, and c then finds both points taken and stays out.
        socket.ForceAttach(a);
        socket.ForceAttach(c);

        Assert.Equal(2, socket.SocketablesCount);
        Assert.Same(left, socket.UsedAttachPoints[a]);
        Assert.Same(right, socket.UsedAttachPoints[b]);
        Assert.True(Vector3.Distance(left.Position, a.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(right.Position, b.Transform.Position) < 1e-4f);
        Assert.Equal(2, socket.Joints.Count);
        Assert.False(c.IsAttached);

        socket.ForceUnattach(a, false);
        // Only a's point was freed, so the next free point is left again and c takes it, while b
        // keeps right.
        Assert.Same(left, socket.GetAttachTransform());
        socket.ForceAttach(c);
        Assert.Same(left, socket.UsedAttachPoints[c]);
    }

    [Fact]
    public void Attaching_a_mask_pushes_the_glasses_off_towards_the_players_head()
    {
        // The player is made inside the build callback so that ILocomotion is bound together with
        // the world's own services, before any socket exists.
        using var world = SocketWorld.Build((w, scene) =>
        {
            var player = scene.CreateObject("Player");
            var rig = player.AddComponent<LocomotionRig>();
            var head = scene.CreateObject("Head").Transform;
            // The head is 5 m from the sockets along negative Z, which fixes the expected push
            // direction.
            head.Position = new Vector3(0f, 1f, -5f);
            rig.headTransform = head;
            var body = player.AddComponent<TestPlayerBody>();
            body.Rig = rig;
            w.Bindings.Bind<ILocomotion>(body);
        });
        var glassesSocket = world.Socket<Socket>("Eyes", new Vector3(0f, 1f, 0f), 0.2f, SocketCategory.Glasses);
        var maskSocket = world.Socket<Socket>("Face", new Vector3(0f, 1f, 0f), 0.2f, SocketCategory.Mask);
        var other = maskSocket.SceneObject.AddComponent<SocketUnattachOtherOnAttach>();
        other._otherSocketables = new SocketBase[] { glassesSocket };
        var glasses = world.Item("Glasses", new Vector3(2f, 0f, 0f), SocketCategory.Glasses);
        var mask = world.Item("Mask", new Vector3(3f, 0f, 0f), SocketCategory.Mask);
        world.Step();
        glassesSocket.ForceAttach(glasses);
        world.Step();

        maskSocket.ForceAttach(mask);

        Assert.False(glassesSocket.IsAttached);
        Assert.True(maskSocket.IsAttached);
        // The velocity is read after one frame. Items have gravity off, so the push is still close
        // to its full 2 m/s.
        world.Step();
        var velocity = glasses.Pickup!.Rigidbody!.Velocity;
        Assert.Equal(2f, velocity.Length(), 2);
        // From (0, 1, 0) to the head at (0, 1, -5) the direction is (0, 0, -1), so a push at speed
        // 2 gives a Z of about -2.
        Assert.True(velocity.Z < -1.9f);
    }

    [Fact]
    public void A_preview_shows_its_outline_while_an_accepted_item_is_held_and_hides_it_on_release_and_on_attach()
    {
        using var world = SocketWorld.Build();
        var socket = world.Socket<Socket>("Head", new Vector3(0f, 1f, 0f), 0.3f, SocketCategory.Hat);
        var outline = world.Scene.CreateObject("Outline", socket.Transform);
        var fill = world.Scene.CreateObject("Fill", socket.Transform);
        var preview = socket.SceneObject.AddComponent<SocketPreview>();
        preview._outline = outline;
        preview._fill = fill;
        // The preview was added to an active object before its fields were set. Switching the
        // object off and on enables it again with the outline and fill in place.
        preview.SceneObject.SetActive(false);
        preview.SceneObject.SetActive(true);
        var hat = world.Item("Hat", new Vector3(2f, 1f, 0f), SocketCategory.Hat);
        var glasses = world.Item("Glasses", new Vector3(3f, 1f, 0f), SocketCategory.Glasses);
        world.Step();
        Assert.False(preview.IsOutlineShown);

        world.Hold(glasses);
        world.Step();
        // Glasses don't fit a Hat socket, so holding them leaves the outline hidden.
        Assert.False(preview.IsOutlineShown);
        world.Release();

        world.Hold(hat);
        world.Step();
        Assert.True(preview.IsOutlineShown);
        Assert.False(preview.IsFillShown);

        world.Release();
        // No frame is stepped after the release, so the outline has to be hidden by the release
        // itself.
        Assert.False(preview.IsOutlineShown);

        world.Hold(hat);
        // The hat now enters the detector, which turns on the fill as well. The earlier hold was 2
        // m away and gave the outline alone.
        world.Grabber.MoveHand(new Vector3(0f, 1f, 0f));
        world.Step(3);
        Assert.True(preview.IsFillShown);
        world.Release();
        world.Step(3);
        Assert.True(socket.IsAttached);
        Assert.False(preview.IsOutlineShown);
        Assert.False(preview.IsFillShown);
    }

    [Fact]
    public void An_attach_on_start_puts_the_item_in_before_the_first_frame()
    {
        using var world = SocketWorld.Build();
        var socket = world.Socket<Socket>("Head", new Vector3(0f, 1f, 0f), 0.3f, SocketCategory.Hat);
        var hat = world.Item("Hat", new Vector3(2f, 1f, 0f), SocketCategory.Hat);
        var starter = world.Scene.CreateObject("Starter").AddComponent<SocketAttachOnStart>();
        starter._socket = socket;
        starter._socketable = hat;

        // The hat lies 2 m from the socket and is never held, so nothing but the starter can have
        // put it in.
        world.Step();

        Assert.Same(hat, socket.GetFirst());
    }
}
