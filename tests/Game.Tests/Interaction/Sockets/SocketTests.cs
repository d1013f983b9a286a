/*
 * Covers the life of an item in a plain socket: hovering, being taken on release, forced attach
 * and detach, grabbing out, and the pose it is given. Build returns a world, a Hat socket and a
 * list into which the socket's four events are written, so tests can check order as well as state.
 * A usual run creates an item at Away, steps, holds it, moves the hand over the socket, steps
 * again and releases. Steps are needed between these actions because hovering and taking happen
 * over frames, while forced calls take effect at once. Later tests check the pose and capsule
 * calculations directly and the warnings for bad setups.
 */
using System.Numerics;
using Quests;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Interaction.Sockets;

public sealed class SocketTests
{
    private static readonly Vector3 SocketAt = new(0f, 1f, 0f);
    /// <summary>
    /// It is 3 m from the socket, ten times the 0.3 m detector radius, so an item left here is out
    /// of reach.
    /// </summary>
    private static readonly Vector3 Away = new(3f, 1f, 0f);

    /// <summary>
    /// The handlers are subscribed before the first frame, so the list holds the socket's events
    /// from the start. The caller owns the world and must dispose it.
    /// </summary>
    private static (SocketWorld World, Socket Socket, List<string> Events) Build()
    {
        var world = SocketWorld.Build();
        var socket = world.Socket<Socket>("Head", SocketAt, 0.3f, SocketCategory.Hat);
        var events = new List<string>();
        socket.Hovered += s => events.Add($"hover {s.Name}");
        socket.Unhovered += s => events.Add($"unhover {s.Name}");
        socket.Attached += (s, force) => events.Add($"attach {s.Name} {force}");
        socket.Unattached += s => events.Add($"unattach {s.Name}");
        world.Step();
        return (world, socket, events);
    }

    [Fact]
    public void A_held_hat_over_the_socket_is_hovered_then_taken_on_release_and_snapped_to_the_attach_pose()
    {
        var (world, socket, events) = Build();
        using var _ = world;
        var hat = world.Item("Hat", Away, SocketCategory.Hat);
        world.Step();
        world.Hold(hat);
        // The hand is 0.1 m off centre, inside the 0.3 m radius, so the later snap has a distance
        // to cover.
        world.Grabber.MoveHand(SocketAt + new Vector3(0.1f, 0f, 0f));
        world.Step(3);

        Assert.True(socket.IsHovering);
        Assert.True(hat.IsHovered);
        Assert.False(socket.IsAttached);

        world.Release();
        world.Step(3);

        Assert.True(socket.IsAttached);
        Assert.Same(hat, socket.GetFirst());
        Assert.True(hat.IsAttached);
        Assert.Same(socket, hat.LastSocket);
        // Taking the item ends the hover before the attach event is raised. The False is the force
        // flag, as the item came in by release.
        Assert.Equal(new[] { "hover Hat", "unhover Hat", "attach Hat False" }, events);

        // An item taken on release gets 20 frames to settle on the attach point. A forced one is
        // there at once.
        world.Step(20);
        Assert.True(Vector3.Distance(socket.AttachPoint.Position, hat.Transform.Position) < 1e-3f);
        Assert.True(hat.Pickup!.Rigidbody!.IsKinematic);

        // The socket moves: the frozen item follows.
        socket.Transform.Position += new Vector3(0f, 0.5f, 0f);
        world.Step(2);
        Assert.True(Vector3.Distance(socket.AttachPoint.Position, hat.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_socket_queries_only_while_a_held_item_is_within_its_reach_and_still_hovers_and_takes_it_then()
    {
        var (world, socket, events) = Build();
        using var _ = world;
        var overlaps = world.Scene.FindObjectOfType<OverlapSphereFactory>()!;
        var far = world.Socket<Socket>("Far Shelf", new Vector3(-8f, 1f, 0f), 0.3f, SocketCategory.Hat);
        var hat = world.Item("Hat", Away, SocketCategory.Hat);
        world.Step(3);
        // Nothing is held yet, so neither socket should ask for an overlap.
        Assert.Equal(0, overlaps.AnsweredCount);

        world.Hold(hat);
        world.Grabber.MoveHand(Away);
        world.Step(3);
        // The hat is now held, but 3 m from one socket and 11 m from the other, so there is still
        // no query.
        Assert.Equal(0, overlaps.AnsweredCount);

        world.Grabber.MoveHand(SocketAt + new Vector3(0.1f, 0f, 0f));
        world.Step(3);
        // Two sockets exist and one query is answered, so the far one stayed idle while the hat
        // was within reach of the near one.
        Assert.Equal(1, overlaps.AnsweredCount);
        Assert.True(socket.IsHovering);
        Assert.False(far.IsHovering);

        // Out of reach again with the hat in hand: the hover ends as a query that finds nothing would end it.
        world.Grabber.MoveHand(Away);
        world.Step(3);
        Assert.Equal(0, overlaps.AnsweredCount);
        Assert.False(socket.IsHovering);

        world.Grabber.MoveHand(SocketAt);
        world.Step(3);
        world.Release();
        world.Step(3);
        Assert.True(socket.IsAttached);
        Assert.Equal(new[] { "hover Hat", "unhover Hat", "hover Hat", "unhover Hat", "attach Hat False" }, events);
    }

    [Fact]
    public void An_item_of_another_category_is_never_hovered_nor_taken()
    {
        var (world, socket, events) = Build();
        using var _ = world;
        var glasses = world.Item("Glasses", Away, SocketCategory.Glasses);
        world.Step();
        world.Hold(glasses);
        world.Grabber.MoveHand(SocketAt);
        world.Step(3);
        // The glasses are dropped inside the detector, and 20 frames give the socket ample time to
        // take them by mistake.
        world.Release();
        world.Step(20);

        Assert.False(socket.IsHovering);
        Assert.False(socket.IsAttached);
        Assert.False(glasses.IsAttached);
        Assert.Empty(events);
    }

    /// <summary>
    /// Both rows do the same drop and differ in the grabber's grace alone. Without it the hat stops
    /// counting as hovered before the socket can take it.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Only_the_recently_dropped_grace_keeps_a_released_item_hovered_long_enough_to_attach(bool grace, bool attached)
    {
        var (world, socket, _) = Build();
        using var __ = world;
        world.Grabber.KeepRecentlyDropped = grace;
        var hat = world.Item("Hat", Away, SocketCategory.Hat);
        world.Step();
        world.Hold(hat);
        world.Grabber.MoveHand(SocketAt);
        world.Step(3);

        world.Release();
        world.Step(20);

        Assert.Equal(attached, socket.IsAttached);
        Assert.Equal(attached, hat.IsAttached);
        // IsHovering reads true while the socket holds the hat, so it can't be used as the
        // opposite of IsAttached.
        Assert.Equal(attached, socket.IsHovering);
    }

    [Fact]
    public void Forced_attach_and_unattach_raise_the_events_with_the_force_flag_and_the_socket_leaves_the_item_alone_afterwards()
    {
        var (world, socket, events) = Build();
        using var _ = world;
        var hat = world.Item("Hat", Away, SocketCategory.Hat);
        var quest = new List<string>();
        // Quests see the socket through this interface, so its events are subscribed here
        // separately and must fire alongside the socket's own.
        IQuestSocket view = socket;
        view.Attached += (s, force) => quest.Add($"attach {force}");
        view.Unattached += _ => quest.Add("unattach");
        world.Step();

        socket.ForceAttach(hat);

        Assert.Equal("attach Hat True", events.Last());
        // There has been no frame since the attach, so the forced call itself moved the hat the
        // whole 3 m.
        Assert.True(Vector3.Distance(socket.AttachPoint.Position, hat.Transform.Position) < 1e-4f);
        Assert.True(hat.IsAttached);
        Assert.Same(hat, Assert.Single(view.Socketables));

        socket.ForceUnattach(false);
        Assert.Equal("unattach Hat", events.Last());
        // The hat is still lying at the socket. These ten frames would let it be taken back if the
        // forced detach had not marked it.
        world.Step(10);

        Assert.True(hat.IsForceUnattached);
        Assert.False(socket.IsAttached);
        Assert.False(hat.IsAttached);
        Assert.Equal(new[] { "attach True", "unattach" }, quest);

        // Held over the socket again, the mark is cleared and the item can go back in.
        world.Hold(hat);
        world.Grabber.MoveHand(SocketAt);
        world.Step(3);
        Assert.False(hat.IsForceUnattached);
        world.Release();
        world.Step(3);
        Assert.True(socket.IsAttached);
        Assert.Equal("attach False", quest.Last());
    }

    [Fact]
    public void Grabbing_an_attached_item_takes_it_out_unless_the_socket_keeps_its_items()
    {
        var (world, socket, events) = Build();
        using var _ = world;
        var hat = world.Item("Hat", Away, SocketCategory.Hat);
        // The second socket is 3 m away along Z, so the two detectors don't overlap and each item
        // has one socket in reach.
        var kept = world.Socket<Socket>("Locked", new Vector3(0f, 1f, 3f), 0.3f, SocketCategory.Hat);
        kept._canUnattach = false;
        var cap = world.Item("Cap", Away + Vector3.UnitZ, SocketCategory.Hat);
        world.Step();
        socket.ForceAttach(hat);
        kept.ForceAttach(cap);
        world.Step();

        // A socket that keeps its items turns off grabbing on the pickup when the item goes in.
        Assert.False(cap.Pickup!.IsGrabbable);
        Assert.True(hat.Pickup!.IsGrabbable);

        world.Hold(hat);
        world.Step(2);
        Assert.False(socket.IsAttached);
        Assert.Equal("unattach Hat", events.Last());
        // The item was frozen while attached. It must be dynamic again once it is in the hand.
        Assert.False(hat.Pickup.Rigidbody!.IsKinematic);
        world.Release();

        // Hold passes the grip straight to the test grabber although the pickup is marked as not
        // grabbable, so this checks that the socket itself doesn't let go.
        world.Hold(cap);
        world.Step(2);
        Assert.True(kept.IsAttached);
    }

    [Fact]
    public void Disabling_a_socket_detaches_every_item_last_attached_first()
    {
        var (world, socket, events) = Build();
        using var _ = world;
        var first = world.Item("First", Away, SocketCategory.Hat);
        var second = world.Item("Second", Away + Vector3.UnitZ, SocketCategory.Hat);
        world.Step();
        socket.ForceAttach(first);
        // A plain socket doesn't refuse a second forced item, and the count below reaches 2.
        socket.ForceAttach(second);
        Assert.Equal(2, socket.SocketablesCount);

        // No frame follows, so both items have to be detached while the object is being switched
        // off.
        socket.SceneObject.SetActive(false);

        // Items leave in the reverse of the order they came in: Second, then First.
        Assert.Equal(new[] { "unattach Second", "unattach First" }, events.Where(e => e.StartsWith("unattach")));
        Assert.False(socket.IsAttached);
        Assert.True(first.IsForceUnattached && second.IsForceUnattached);
    }

    [Fact]
    public void An_item_forced_into_a_second_socket_leaves_the_first()
    {
        var (world, socket, _) = Build();
        using var __ = world;
        var other = world.Socket<Socket>("Other", new Vector3(0f, 1f, 3f), 0.3f, SocketCategory.Hat);
        var hat = world.Item("Hat", Away, SocketCategory.Hat);
        world.Step();
        socket.ForceAttach(hat);

        // The hat isn't detached by hand first. Attaching it elsewhere has to clear the old
        // socket, or two sockets would claim one item.
        other.ForceAttach(hat);

        Assert.False(socket.IsAttached);
        Assert.Same(hat, other.GetFirst());
        Assert.Same(other, hat.LastSocket);
        Assert.True(hat.IsAttached);
    }

    [Fact]
    public void An_item_with_an_auto_attach_distance_attaches_from_the_hand_once_until_it_has_left_that_distance()
    {
        var (world, socket, events) = Build();
        using var _ = world;
        var hat = world.Item("Hat", Away, SocketCategory.Hat, s => s._autoAttachDistance = 0.2f);
        world.Step();
        world.Hold(hat);
        // At 0.25 m the hat is inside the 0.3 m detector but beyond its own 0.2 m distance, so it
        // may hover but not attach.
        world.Grabber.MoveHand(SocketAt + new Vector3(0.25f, 0f, 0f));
        world.Step(3);
        Assert.DoesNotContain(events, e => e.StartsWith("attach"));

        world.Grabber.MoveHand(SocketAt + new Vector3(0.1f, 0f, 0f));
        // The hat attaches while still in the hand. The extra frames show that it isn't attached
        // again and again while it stays close.
        world.Step(6);
        Assert.Single(events, e => e.StartsWith("attach"));
        Assert.True(hat.IsAutoAttached);

        // Going back beyond 0.2 m clears the mark, which is what allows the second attach below.
        world.Grabber.MoveHand(SocketAt + new Vector3(0.25f, 0f, 0f));
        world.Step(3);
        Assert.False(hat.IsAutoAttached);
        world.Grabber.MoveHand(SocketAt);
        world.Step(3);
        Assert.Equal(2, events.Count(e => e.StartsWith("attach")));
    }

    [Fact]
    public void The_attach_pose_keeps_the_items_own_height_when_the_socket_does_not_impose_y()
    {
        var (world, socket, _) = Build();
        using var __ = world;
        // With this off, the socket sets X and Z and leaves the height to the item.
        socket._yAxis = false;
        socket.AttachPoint.Rotation = Quat.AngleAxis(90f, Vector3.UnitY);
        var hat = world.Item("Hat", new Vector3(2f, 4f, 2f), SocketCategory.Hat);
        world.Step();

        var pose = socket.CalculateAttachPoint(hat, socket.AttachPoint, null);

        // X and Z come from the socket at (0, 1, 0) and Y from the item at (2, 4, 2), which gives
        // (0, 4, 0). The rotation is still the attach point's 90 degrees.
        Assert.Equal(new Vector3(0f, 4f, 0f), pose.Position);
        Assert.Equal(90f, Quat.Angle(Quaternion.Identity, pose.Rotation), 2);
    }

    [Fact]
    public void A_side_offset_shifts_the_attach_point_by_the_sockets_side_and_is_restored()
    {
        var (world, socket, _) = Build();
        using var __ = world;
        socket._side = SocketSide.Left;
        var hat = world.Item("Hat", Away, SocketCategory.Hat, s => s.SideOffset = new Vector3(0.1f, 0f, 0f));
        world.Step();

        var pose = socket.CalculateAttachPoint(hat, socket.AttachPoint, null);

        // The item's point sits 0.1 m to the left of its origin, so the origin goes 0.1 m to the right of the socket.
        Assert.True(Vector3.Distance(SocketAt + new Vector3(0.1f, 0f, 0f), pose.Position) < 1e-4f);
        // The item's point is shifted just for the calculation. If it were not put back, the
        // offset would add up with each call.
        Assert.Equal(Vector3.Zero, hat.SocketAttachPoint.LocalPosition);
    }

    [Fact]
    public void Capsule_detector_points_scale_the_radius_by_the_largest_scale_and_the_straight_part_along_the_axis()
    {
        using var world = SocketWorld.Build();
        var o = world.Scene.CreateObject("Capsule");
        o.Transform.Position = new Vector3(1f, 0f, 0f);
        // The capsule is stretched across its axis, not along it, so the larger scale of 2 has to
        // come from X.
        o.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 4f;
        capsule.Direction = CapsuleDirection.Y;

        SocketBase.GetCapsuleWorldPoints(capsule, out var p0, out var p1, out var radius);

        // The radius is 0.5 times the largest scale of 2, which gives 1. Both end points keep the
        // object's X of 1.
        Assert.Equal(1f, radius, 4);
        // half = max scale 2 x max(0, 4 x 1 - 2 x 0.5) x 0.5 = 3
        Assert.True(Vector3.Distance(new Vector3(1f, -3f, 0f), p0) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(1f, 3f, 0f), p1) < 1e-4f);
    }

    [Fact]
    public void A_socket_without_a_detector_logs_once_stays_empty_and_still_takes_forced_items()
    {
        // The capture starts before the world is built and, being declared first, is disposed
        // after it.
        using var log = Zoo.Engine.Log.Capture();
        using var world = SocketWorld.Build();
        var o = world.Scene.CreateObject("Bare");
        o.Transform.Position = SocketAt;
        // The socket is added by hand because the world's helper would give it a sphere detector.
        var socket = o.AddComponent<Socket>();
        socket._category = global::GeneralTools.BitFlags.FromIndices((int)SocketCategory.Hat);
        var hat = world.Item("Hat", Away, SocketCategory.Hat);
        world.Step();
        world.Hold(hat);
        world.Grabber.MoveHand(SocketAt);
        world.Step(3);
        world.Release();
        world.Step(5);

        Assert.False(socket.IsAttached);
        // Nine frames have run by now, so one warning means it isn't repeated each frame.
        Assert.Single(log.Warnings, w => w.Contains("no detector shape"));

        // A forced attach doesn't depend on the detector, so the socket remains usable from code.
        socket.ForceAttach(hat);
        Assert.True(socket.IsAttached);
        Assert.True(Vector3.Distance(socket.AttachPoint.Position, hat.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void A_held_item_without_a_socketable_is_reported_once_and_the_socket_stays_empty_and_usable()
    {
        var (world, socket, _) = Build();
        using var __ = world;
        using var log = Zoo.Engine.Log.Capture();
        var o = world.Scene.CreateObject("Rock");
        o.Transform.Position = Away;
        o.AddComponent<Rigidbody>().UseGravity = false;
        o.AddComponent<BoxCollider>();
        // The rock has all that the grabber needs, but no Socketable, so the socket finds a held
        // object it can't take.
        o.AddComponent<Pickup>();
        var grip = o.AddComponent<GripFixed>();
        world.Step();
        // These two calls do what Hold does. Hold itself can't be used, as it expects a
        // Socketable.
        world.Grabber.MoveHand(Away);
        world.Grabber.Grab(grip, HandType.Right);
        world.Grabber.MoveHand(SocketAt);
        world.Step(10);
        world.Release();

        Assert.Single(log.Warnings, w => w.Contains("has no Socketable"));
        Assert.False(socket.IsAttached);

        // An ordinary hat follows, to show that the rock left nothing behind that blocks the
        // socket.
        var hat = world.Item("Hat", Away, SocketCategory.Hat);
        world.Step();
        world.Hold(hat);
        world.Grabber.MoveHand(SocketAt);
        world.Step(3);
        world.Release();
        world.Step(3);
        Assert.True(socket.IsAttached);
    }
}
