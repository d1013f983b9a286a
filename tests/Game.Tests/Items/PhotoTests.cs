/*
 * Checks the instant camera from the press to the stored file: the shot event, the card that
 * slides out and is handed over, the live image, and the saved photo. World adds the photo items,
 * test hands and quest hub to an ItemWorld, and HeldCamera then claims a camera and puts it in the
 * right hand, which the tests need before they call Use. Time is stepped by hand, so the card's
 * slide and the delayed save can be caught midway.
 */
using System.Numerics;
using Quests;
using Veltrane.Zoo;
using Veltrane.Actors;
using Veltrane.VR;
using Zoo.Content.Items;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Game.Tests.Items;

public sealed class PhotoTests
{
    private static ItemWorld World(TestHands hands) => ItemWorld.Build(w =>
    {
        w.Pickups._prefabs.AddRange(PhotoItems.All());
        w.Bindings.Bind<IHandsGrabber>(hands);
        w.Bindings.Bind(w.Scene.CreateObject("Quest Hub").AddComponent<TaskEventCollector>());
    });

    private static Polaroid HeldCamera(ItemWorld world, TestHands hands)
    {
        var camera = world.Claim<Polaroid>("Polaroid", new Vector3(0f, 1.5f, 0f));
        camera.SceneObject.GetComponent<Zoo.Engine.Physics.Rigidbody>()!.IsKinematic = true;
        // The quarter turn gives the inner camera a rotation other than identity, so the pose
        // comparison can't pass on a default value.
        camera.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        var grip = camera.SceneObject.GetComponent<Pickup>()!.MainGrip!;
        grip.GrabRight(hands);
        // Set directly because the grip was grabbed without going through the hands, and both must
        // agree on what is held.
        hands.Held = grip;
        world.Step();
        return camera;
    }

    [Fact]
    public void A_photo_reports_the_inner_camera_once_then_the_card_slides_out_and_the_next_press_hands_it_over()
    {
        var hands = new TestHands();
        using var world = World(hands);
        var camera = HeldCamera(world, hands);
        var shots = new List<(Pose Pose, float Fov)>();
        camera.OnShot += (pose, fov) => shots.Add((pose, fov));
        var inner = camera._camera!.Transform;

        // The first press takes the photo. The second, at once, and the third, at 0.5 s, come
        // while the card is still sliding and must not shoot again.
        camera.Use();
        camera.Use();
        world.Headless.StepSeconds(0.5f);
        camera.Use();

        var shot = Assert.Single(shots);
        Assert.Equal(inner.Position, shot.Pose.Position);
        Assert.Equal(inner.Rotation, shot.Pose.Rotation);
        Assert.Equal(50f, shot.Fov);
        Assert.True(camera.IsBusy);
        Assert.False(camera.IsActive);

        // At 1.2 s after the shot the card is fully out, with its slide value at 1.
        world.Headless.StepSeconds(0.7f);
        Assert.True(camera.PhotoReady);
        Assert.Equal(1f, camera._photoCardLerp.Value);

        // With a card ready, a press takes no photo: the hand drops the camera and grabs the card,
        // and the slide returns to 0 for the next one.
        camera.Use();

        Assert.False(camera.PhotoReady);
        Assert.Equal(0f, camera._photoCardLerp.Value);
        Assert.Equal("drop Right", hands.Calls[0]);
        Assert.StartsWith("grab Photocard", hands.Calls[^1]);
        Assert.NotNull(hands.Held!.SceneObject.GetComponent<Photocard>());
        Assert.Equal(1, world.Pickups.GetBusyCountByType(ItemWorld.Kind("Photocard")));
    }

    [Fact]
    public void The_live_image_is_drawn_on_even_frames_only_while_the_camera_is_held_and_idle()
    {
        var hands = new TestHands();
        using var world = World(hands);
        var camera = HeldCamera(world, hands);
        var render = RenderWorld.Of(world.Host);
        var drawn = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            world.Step();
            if (render.Views.Any(v => v.Camera == camera._camera))
            {
                drawn.Add(render.FrameCount);
            }
        }

        Assert.Equal(3, drawn.Count);
        // FrameCount is read once the step is over and is expected to be odd then. Six steps in a
        // row give three drawn frames, one in every two.
        Assert.All(drawn, frame => Assert.Equal(1, frame % 2));
        // The views appear although the camera component is disabled, so a check of Enabled does
        // not tell whether the live image is running.
        Assert.False(camera._camera!.Enabled);

        camera.SceneObject.GetComponent<Pickup>()!.MainGrip!.DropRight();
        world.Step(4);
        Assert.DoesNotContain(render.Views, v => v.Camera == camera._camera);
    }

    [Fact]
    public void The_shot_listener_on_the_camera_hears_each_photo()
    {
        var hands = new TestHands();
        using var world = World(hands);
        var camera = HeldCamera(world, hands);
        var listener = camera.SceneObject.GetComponent<PolaroidShotListener>()!;
        // Counted through the IPolaroidCamera interface, where the first test subscribes on
        // Polaroid itself.
        var heard = 0;
        ((IPolaroidCamera)camera).OnShot += (_, _) => heard++;

        camera.Use();

        Assert.True(listener.Enabled);
        Assert.Equal(1, heard);
    }

    [Fact]
    public void Each_photo_is_kept_as_the_next_file_of_the_photo_ring_once_its_frame_is_drawn()
    {
        var hands = new TestHands();
        using var world = World(hands);
        var dir = Path.Combine(Path.GetTempPath(), "zoo-photo-" + Guid.NewGuid().ToString("N"));
        // Storage is set before the camera exists; the folder is new, so the first photo takes
        // number 0 and the count becomes 1.
        world.Host.UseStorage(new DataPaths(dir));
        try
        {
            var camera = HeldCamera(world, hands);
            var saver = camera.SceneObject.GetComponent<PolaroidPhotoSaver>()!;

            camera.Use();
            // Nothing is saved during the press itself, since the picture has to be drawn first;
            // two frames are enough for drawing and saving.
            Assert.Equal(0, saver.Saved);
            world.Headless.StepFrames(2);

            Assert.Equal(1, saver.Saved);
            Assert.True(PhotoSaver.HasPhoto(world.Host, 0));
            Assert.Equal(1, PhotoSaver.GetPhotoCount(world.Host));
        }
        finally
        {
            // A test that fails early may not have created the folder, and an exception from
            // Delete here would hide the real failure.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }
}
