/*
 * Checks where the player's camera rig puts its camera: over the shoulder when the way is free, in
 * front of obstacles when it is not, and in a sane place when the pivot or the arm is unusable.
 * The tests build a PlayerFixture with a camera added, let it settle, and take the rig, camera and
 * pivot from Parts. They then change the scene, the look input or the rig's own fields, step
 * frames, and compare positions or cast lines through the fixture's physics world. The frames
 * between a change and its check matter, since the rig reacts as frames run.
 */
using System.Numerics;
using Veltrane.VR.Locomotion;
using Zoo.Content;
using Zoo.Content.Player;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Game.Tests.Player;

public sealed class CameraRigTests
{
    /// <summary>
    /// The inverted mask leaves out the avatar's body and hands, so a line ending at the head is
    /// not stopped by the avatar's own colliders.
    /// </summary>
    private static readonly int NotThePlayer = ~PhysicsLayers.Mask(PhysicsLayers.Player, PhysicsLayers.PlayerHand);

    private static PlayerFixture WithCamera(Action<Scene>? extra = null) =>
        new(extra: extra, configure: root => PlayerTemplate.AddCamera(root, new Color(0.5f, 0.7f, 0.9f)));

    private static (PlayerCameraRig Rig, Transform Camera, Transform Pivot) Parts(PlayerFixture f)
    {
        var rig = f.Root.GetComponent<PlayerCameraRig>()!;
        return (rig, rig._camera!, rig._pivot!);
    }

    /// <summary>Nothing but the avatar's own colliders lies between the camera and the head.</summary>
    private static void AssertClearLine(PlayerFixture f, Transform camera, Transform pivot) =>
        Assert.False(f.World.Linecast(camera.Position, pivot.Position, out var hit, NotThePlayer, QueryTriggerInteraction.Ignore),
            $"the line from the camera to the head passes {hit.Collider?.Name}");

    [Fact]
    public void A_wall_behind_and_a_crate_between_pull_the_camera_in_front_of_both_and_it_eases_back_out()
    {
        using var f = WithCamera(scene =>
        {
            PlayerFixture.Wall(scene, "Back Wall", new Vector3(0f, 2f, -1.6f), new Vector3(8f, 4f, 0.2f), PhysicsLayers.Default);
            PlayerFixture.Wall(scene, "Crate", new Vector3(0.3f, 0.8f, -0.9f), new Vector3(0.6f, 1.6f, 0.4f), PhysicsLayers.Pickup);
        });
        f.Settle();
        var (rig, camera, pivot) = Parts(f);
        var rest = Vector3.Distance(rig.RestPosition, pivot.Position);

        // The crate is 0.4 deep about z -0.9, which puts its front face at -0.7; with the 0.1
        // margin the camera must stand beyond z -0.6.
        Assert.True(camera.Position.Z > -0.7f + 0.1f, $"camera at z {camera.Position.Z} is not in front of the crate");
        AssertClearLine(f, camera, pivot);
        Assert.True(rig.Distance < rest - 1f);

        // The way clears: the camera goes back out over a few frames, not in one jump.
        f.World.Linecast(pivot.Position, rig.RestPosition, out var blocker, NotThePlayer);
        // The line was cast from the head outwards, so the blocker is the obstacle nearest the
        // head; removing it leaves the back wall to limit the camera.
        blocker.Collider!.SceneObject.Destroy();
        f.Host.StepFrame();
        var afterOne = rig.Distance;
        f.Host.StepFrames(10);
        var afterMore = rig.Distance;
        Assert.True(afterMore > afterOne, "the camera does not ease out");
        f.Host.StepFrames(60);
        // The wall is 0.2 deep about z -1.6, so its near face is at -1.5 and the camera must stay
        // in front of -1.4.
        Assert.True(camera.Position.Z > -1.5f + 0.1f, "the back wall is still behind the camera");
        AssertClearLine(f, camera, pivot);
    }

    [Fact]
    public void With_nothing_in_the_way_the_camera_rests_over_the_shoulder()
    {
        using var f = WithCamera();
        f.Settle();
        var (rig, camera, pivot) = Parts(f);
        Assert.Equal(rig.RestPosition, camera.Position);
        Assert.True(pivot.InverseTransformPoint(camera.Position).X > 0.3f, "the camera is not beside the head");
    }

    [Fact]
    public void The_aim_line_misses_the_avatar_and_reaches_an_item_at_its_feet()
    {
        using var f = WithCamera();
        f.Settle();
        var (_, camera, _) = Parts(f);

        // Look down as far as the view goes.
        f.Input.SetCamera(new Vector2(0f, -100000f));
        f.Host.StepFrames(3);
        // Zeroing the input and running one more frame lets the ray be taken from a view that is
        // no longer being turned.
        f.Input.SetCamera(Vector2.Zero);
        f.Host.StepFrame();

        var view = camera.SceneObject.GetComponent<Camera>()!;
        var ray = view.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        // The mask ~0 keeps the avatar's layers in the query, so an avatar collider on the aim
        // line would be hit before the floor and fail the name check.
        Assert.True(f.World.Raycast(ray.Origin, ray.Direction, out var floor, 20f, ~0, QueryTriggerInteraction.Ignore));
        Assert.Equal("Ground", floor.Collider!.Name);
        var feet = f.Position with { Y = 0f };
        Assert.True(Vector3.Distance(floor.Point with { Y = 0f }, feet) < 0.7f, $"the view reaches the floor only {Vector3.Distance(floor.Point, feet):0.00} m from the feet");

        // A banana-sized item there is what the centre of the view finds first.
        var item = f.Host.CreateObject("Banana");
        item.Layer = PhysicsLayers.Pickup;
        // The box is 0.08 high, so lifting its centre by 0.05 leaves its underside 0.01 above the
        // floor.
        item.Transform.Position = floor.Point + new Vector3(0f, 0.05f, 0f);
        item.AddComponent<BoxCollider>().Size = new Vector3(0.18f, 0.08f, 0.08f);
        f.Host.StepFrame();
        Assert.True(f.World.Raycast(ray.Origin, ray.Direction, out var hit, 20f, ~0, QueryTriggerInteraction.Ignore));
        Assert.Equal("Banana", hit.Collider!.Name);
    }

    [Fact]
    public void A_rig_without_a_pivot_or_with_a_zero_length_arm_logs_once_and_keeps_the_camera_sound()
    {
        // Capture opens before the fixture is built, so messages from its setup count too, and
        // closes after the fixture is disposed.
        using var log = Log.Capture();
        using var f = WithCamera();
        f.Settle();
        var (rig, camera, pivot) = Parts(f);

        rig._pivot = null;
        var before = camera.Position;
        // Several frames run without a pivot, so a warning repeated per frame would break the
        // Single check below.
        f.Host.StepFrames(3);
        Assert.Equal(before, camera.Position);
        Assert.Single(log.Warnings, m => m.Contains("has no pivot"));

        // A second rig whose camera sits on its pivot.
        var other = f.Host.CreateObject("Short Rig");
        other.Transform.Position = new Vector3(2f, 1f, 2f);
        var lens = f.Host.CreateObject("Lens");
        // Passing false keeps the local pose; the lens was created at the origin, so it lands
        // exactly on its parent and the arm has length 0.
        lens.Transform.SetParent(other.Transform, false);
        var shortRig = other.AddComponent<PlayerCameraRig>();
        shortRig._pivot = other.Transform;
        shortRig._camera = lens.Transform;
        f.Host.StepFrames(2);
        Assert.Equal(0f, shortRig.Distance);
        Assert.Equal(other.Transform.Position, lens.Transform.Position);
        Assert.Single(log.Warnings, m => m.Contains("zero-length arm"));
        Assert.Empty(log.Errors);
        _ = pivot;
    }
}
