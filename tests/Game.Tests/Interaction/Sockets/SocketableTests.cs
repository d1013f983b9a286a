/*
 * Checks what an item changes about itself when it goes into a socket, and that it gets its own
 * values back afterwards: trigger flags, mass properties, layers, scale, parent and pickup flags.
 * Some tests call the item's methods directly, while those on parent and pickup flags go through a
 * socket's forced attach and detach. Child parts are added in the configure callback, while the
 * item is still inactive, so that they exist when it is enabled. The last test covers the nearest
 * point on the item.
 */
using System.Numerics;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Interaction.Sockets;

public sealed class SocketableTests
{
    [Fact]
    public void Triggers_keep_the_mass_properties_and_an_authored_trigger_stays_a_trigger()
    {
        using var world = SocketWorld.Build();
        var item = world.Item("Jetpack", Vector3.Zero, SocketCategory.Jetpack, s =>
        {
            var part = s.SceneObject.Scene.CreateObject("Tank", s.Transform);
            part.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
            part.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
            var sensor = s.SceneObject.Scene.CreateObject("Sensor", s.Transform).AddComponent<SphereCollider>();
            sensor.IsTrigger = true;
        });
        world.Step();
        var body = item.Pickup!.Rigidbody!;
        // Both values are read before the change as a baseline. Two equal boxes at X 0 and 0.5
        // balance near 0.25, so the centre is clearly off the origin and a loss of the tank's
        // share would show.
        var com = body.CenterOfMass;
        var tensor = body.InertiaTensor;
        Assert.True(com.X > 0.1f);

        item.MakeCollidersTrigger();

        Assert.True(item.IsTrigger);
        Assert.All(item.Colliders, c => Assert.True(c.IsTrigger));
        // Turning the colliders into triggers must not shift the balance of the body, so the old
        // centre and tensor are kept.
        Assert.True(Vector3.Distance(com, body.CenterOfMass) < 1e-5f);
        Assert.True(Vector3.Distance(tensor, body.InertiaTensor) < 1e-5f);

        item.UnmakeCollidersTrigger();

        Assert.False(item.IsTrigger);
        // The order is the item's box, the tank and the sensor. The sensor was a trigger from the
        // start, so clearing all flags alike would be wrong.
        Assert.Equal(new[] { false, false, true }, item.Colliders.Select(c => c.IsTrigger));
        Assert.True(body.AutomaticCenterOfMass);
        Assert.True(body.AutomaticInertiaTensor);
    }

    [Fact]
    public void Layers_move_and_come_back_per_collider()
    {
        using var world = SocketWorld.Build();
        var item = world.Item("Hat", Vector3.Zero, SocketCategory.Hat, s =>
        {
            var brim = s.SceneObject.Scene.CreateObject("Brim", s.Transform);
            // The brim's layer differs from the item's 9, so a restore that used one layer for the
            // whole item would fail.
            brim.Layer = 3;
            brim.AddComponent<BoxCollider>();
        });
        world.Step();

        item.ChangeLayerTo(SocketBase.AttachedItemsLayer);
        Assert.All(item.Colliders, c => Assert.Equal(13, c.SceneObject.Layer));
        Assert.True(item.IsLayerChanged);

        item.ChangeLayerToDefault();
        Assert.Equal(new[] { SocketWorld.ItemLayer, 3 }, item.Colliders.Select(c => c.SceneObject.Layer));
    }

    [Fact]
    public void Attaching_scales_smoothly_and_a_negative_scale_means_the_scale_before_the_first_change()
    {
        using var world = SocketWorld.Build();
        Transform root = null!;
        var item = world.Item("Hat", Vector3.Zero, SocketCategory.Hat, s =>
        {
            root = s.SceneObject.Scene.CreateObject("Model", s.Transform).Transform;
            root.LocalScale = new Vector3(3f);
            s._scalingRoot = root;
            // Three scales are in play: 3 as authored, 1.5 when unattached and 0.5 when attached.
            // The first change, from 3 to 1.5, is already done after one frame.
            s._unattachedScale = 1.5f;
        });
        world.Step();
        Assert.Equal(1.5f, root.LocalScale.X, 4);

        item.Attach(0.5f, true);
        world.Step();
        // One frame into the change the scale may be anywhere between start and end. The 0.3
        // seconds that follow are enough to finish it.
        Assert.InRange(root.LocalScale.X, 0.5f, 1.5f);
        world.Headless.StepSeconds(0.3f);
        Assert.Equal(0.5f, root.LocalScale.X, 3);

        // A negative scale brings back the authored 3, not the 1.5 that was in use just before the
        // attach.
        item.Attach(-1f, true);
        world.Headless.StepSeconds(0.3f);
        Assert.Equal(3f, root.LocalScale.X, 3);

        item.Unattach();
        world.Headless.StepSeconds(0.3f);
        Assert.Equal(1.5f, root.LocalScale.X, 3);
    }

    [Fact]
    public void Attached_items_go_under_the_owners_parent_marker_and_back_to_the_scene_root_when_detached()
    {
        using var world = SocketWorld.Build();
        var owner = world.Scene.CreateObject("Dummy");
        owner.AddComponent<SocketableParent>();
        var socket = world.Socket<Socket>("Head", new Vector3(0f, 1f, 0f), 0.3f, SocketCategory.Hat);
        // The socket is put under the owner before the attach, since the marker is looked for
        // among the socket's parents at that time.
        socket.Transform.SetParent(owner.Transform);
        var hat = world.Item("Hat", new Vector3(2f, 0f, 0f), SocketCategory.Hat);
        world.Step();

        socket.ForceAttach(hat);
        // The hat goes under the object with the marker and not under the socket itself.
        Assert.Same(owner.Transform, hat.Transform.Parent);

        socket.ForceUnattach(false);
        Assert.Null(hat.Transform.Parent);
    }

    [Fact]
    public void Detaching_restores_each_pickup_flag_from_its_own_value()
    {
        using var world = SocketWorld.Build();
        var socket = world.Socket<Socket>("Head", new Vector3(0f, 1f, 0f), 0.3f, SocketCategory.Hat);
        // The socket keeps its items, so attaching has to turn off IsGrabbable, and the detach
        // then has something to restore.
        socket._canUnattach = false;
        var hat = world.Item("Hat", new Vector3(2f, 0f, 0f), SocketCategory.Hat, s =>
        {
            var pickup = s.GetComponent<Pickup>()!;
            // The two flags start out different. Restoring both from one saved value would get one
            // of them wrong.
            pickup.IsAttractable = false;
            pickup.IsGrabbable = true;
        });
        world.Step();

        socket.ForceAttach(hat);
        Assert.False(hat.Pickup!.IsGrabbable);
        Assert.False(hat.Pickup.IsAttractable);

        socket.ForceUnattach(false);
        Assert.True(hat.Pickup.IsGrabbable);
        Assert.False(hat.Pickup.IsAttractable);
    }

    [Fact]
    public void The_nearest_point_lies_on_the_solid_colliders_only()
    {
        using var world = SocketWorld.Build();
        var item = world.Item("Food", Vector3.Zero, SocketCategory.Food, s =>
        {
            var sensor = s.SceneObject.Scene.CreateObject("Sensor", s.Transform).AddComponent<SphereCollider>();
            // The target 1 m away lies inside this 2 m sensor. If triggers counted, the nearest
            // point would be the target's own position.
            sensor.Radius = 2f;
            sensor.IsTrigger = true;
        });
        var target = world.Scene.CreateObject("Target").Transform;
        target.Position = new Vector3(1f, 0f, 0f);
        world.Step();

        item.CalculateNearestPoint(target);

        // The box is 0.2 m wide, so its face towards the target is at X 0.1.
        Assert.True(Vector3.Distance(new Vector3(0.1f, 0f, 0f), item.AttachPointNearest.Position) < 1e-3f);
        // The point is a child of the item, so it moves along with it.
        Assert.Same(item.Transform, item.AttachPointNearest.Parent);
    }
}
