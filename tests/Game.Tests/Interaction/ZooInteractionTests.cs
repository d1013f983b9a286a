/*
 * Runs the zoo's interaction core from input to physics: prompts, resting fruit, grabbing,
 * throwing and the self-playing showcase. The nested Zoo fixture loads a scene from the builder it
 * is given, looks up the grabber, attractor, item placer and prompt display, and advances input
 * and simulation together. Tests aim by turning the attractor's transform, step a few frames so
 * the hover updates, then press keys and look at the result some frames later. Frame counts stand
 * for time at 60 frames per second.
 */
using Zoo.Content.Showcases;
using System.Numerics;
using Veltrane.VR;
using Zoo.Content.Interaction;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Input;
using Zoo.Engine.Physics;
using Zoo.Engine.UI;
using PhysicsLayers = Zoo.Content.PhysicsLayers;

namespace Zoo.Game.Tests.Interaction;

/// <summary>The interaction core in the zoo scene with the real player, pools and content templates.</summary>
public sealed class ZooInteractionTests
{
    private sealed class Zoo : IDisposable
    {
        public Zoo(Action<Scene> build)
        {
            // Host comes from a property initializer, which runs before this body, so the input
            // system can be taken from it. The lookups have to wait until LoadScene has built the
            // objects.
            Input = InputSystem.Of(Host.Host);
            Host.LoadScene("Zoo", build);
            Grabber = Host.Scene.FindObjectOfType<NonVrHandsGrabber>()!;
            Attractor = Host.Scene.FindObjectOfType<NonVrHandAttractor>()!;
            Items = Host.Scene.FindObjectOfType<LooseItemsPlacer>()!;
            Hud = Host.Scene.FindObjectOfType<InteractionPromptHud>()!;
        }

        public HeadlessHost Host { get; } = new();

        public InputSystem Input { get; }

        public NonVrHandsGrabber Grabber { get; }

        public NonVrHandAttractor Attractor { get; }

        public LooseItemsPlacer Items { get; }

        public InteractionPromptHud Hud { get; }

        public void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                // Input is updated before the frame is stepped, so the frame sees device changes
                // made by the test just before.
                Input.Update();
                Host.StepFrame();
            }
        }

        /// <summary>
        /// One frame down and one frame up, so a press takes two frames and the key is released
        /// again for the next one.
        /// </summary>
        public void Press(Key key)
        {
            Input.Devices.SetKey(key, true);
            Frames(1);
            Input.Devices.SetKey(key, false);
            Frames(1);
        }

        public void Dispose() => Host.Dispose();
    }

    private static void Build(Scene scene)
    {
        ZooInteraction.Build(scene, ZooWorld.Build(scene, PlayerControls.Desktop));
    }

    [Fact]
    public void With_the_on_screen_controls_the_prompts_name_the_buttons_and_nothing_is_drawn_over_them()
    {
        using var zoo = new Zoo(scene =>
        {
            ZooInteraction.Build(scene, ZooWorld.Build(scene, PlayerControls.Touch));
        });
        zoo.Frames(30);
        var banana = zoo.Items.Placed.Single(p => p.Name.StartsWith("Banana", StringComparison.Ordinal));
        // The hover is only worked out during frames, so the aim needs a few steps before
        // PickupHover is read.
        zoo.Attractor.Transform.LookAt(banana.Transform.Position);
        zoo.Frames(3);
        Assert.Same(banana, zoo.Attractor.PickupHover);

        var marker = zoo.Hud.infoMarker!;
        Assert.True(marker.SceneObject.ActiveSelf);
        Assert.Equal(ZooInteraction.TouchGrabCaption, marker.SceneObject.GetComponentInChildren<UIText>()!.Text);
        Assert.False(zoo.Hud.GrabShown);

        // Nothing of the prompt HUD but the dot and the marker is drawn: the corner belongs to the buttons.
        var graphics = new List<UIGraphic>();
        // Fills the list with the graphics below the display; each must sit under the aim dot or
        // the marker, and the name of one that does not becomes the failure message.
        zoo.Hud.SceneObject.GetComponentsInChildren(graphics);
        Assert.All(graphics, g => Assert.True(
            g.Transform.IsChildOf(zoo.Hud.aimDot!.Transform) || g.Transform.IsChildOf(marker.Transform), g.SceneObject.Name));
    }

    [Fact]
    public void The_banana_and_the_apple_come_to_rest_and_sleep_on_the_cage_floor_within_a_few_seconds()
    {
        using var zoo = new Zoo(Build);
        zoo.Frames(2);
        var fruit = zoo.Items.Placed.Where(p => p.Name.StartsWith("Banana", StringComparison.Ordinal) || p.Name.StartsWith("Apple", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, fruit.Count);
        // 240 frames are 4 s. State and position are recorded here and compared after another 420
        // frames (7 s), so a fruit that wakes, creeps or gets respawned in between is caught.
        zoo.Frames(240);
        var asleep = fruit.Select(p => p.Rigidbody!.IsSleeping).ToList();
        var at = fruit.Select(p => p.Transform.Position).ToList();
        zoo.Frames(420); // past the 5 s respawn delay
        for (var i = 0; i < fruit.Count; i++)
        {
            var body = fruit[i].Rigidbody!;
            Assert.True(asleep[i], $"{fruit[i].Name} is awake after 4 s");
            Assert.True(body.IsSleeping, $"{fruit[i].Name} woke again");
            Assert.True(Vector3.Distance(at[i], fruit[i].Transform.Position) < 1e-3f, $"{fruit[i].Name} crept");
        }
    }

    [Fact]
    public void The_zoo_pools_its_items_and_the_player_grabs_the_banana_with_the_grab_key_and_throws_it_at_a_crate()
    {
        using var log = Log.Capture();
        using var zoo = new Zoo(Build);
        zoo.Frames(30);
        Assert.Empty(log.Errors);

        var banana = zoo.Items.Placed.Single(p => p.Name.StartsWith("Banana", StringComparison.Ordinal));
        Assert.InRange(Vector3.Distance(ZooInteraction.BananaSpot, banana.Transform.Position), 0f, 0.1f);
        Assert.True(banana.CompareTag("HitSource"));

        // Look down at the banana, as the player does with the mouse, and press the grab key.
        var aim = zoo.Attractor.Transform;
        aim.LookAt(banana.Transform.Position);
        zoo.Frames(2);
        Assert.Same(banana, zoo.Attractor.PickupHover);
        Assert.True(zoo.Hud.GrabShown);
        zoo.Press(Key.E);
        // Levels the view again once the grab has begun; the 150 frames after it give the pull 2.5
        // s to bring the banana to the hand.
        aim.LocalRotation = Quaternion.Identity;
        zoo.Frames(150);
        Assert.True(zoo.Grabber.IsGrabbedRight);
        Assert.Same(banana, zoo.Grabber.GrabbedGripRight!.Pickup);
        Assert.True(zoo.Hud.GrabShown);
        Assert.True(zoo.Hud.ThrowShown);

        var crates = zoo.Host.Scene.RootObjects.Where(o => o.Name == "Crate").ToList();
        var before = crates.Select(c => c.Transform.Position).ToList();

        // The camera looks over the right shoulder: turn with the mouse until the dot lies on a crate.
        var camera = zoo.Grabber._camera!;
        // Stops as soon as the dot is on a crate and gives up after 120 turns; the assertion after
        // the loop tells the two outcomes apart.
        for (var i = 0; i < 120 && !DotOnCrate(); i++)
        {
            zoo.Input.Devices.MouseDelta += new Vector2(-3f, 0f);
            zoo.Frames(1);
        }

        Assert.True(DotOnCrate(), "the dot never lay on a crate");
        zoo.Press(Key.F);
        zoo.Frames(120);

        Assert.False(zoo.Grabber.IsGrabbedRight);
        Assert.False(zoo.Hud.ThrowShown);
        // Only the crate that moved farthest counts, so the test does not depend on which one is
        // hit. Positions are matched by index with those taken before the throw.
        var moved = crates.Select((c, i) => Vector3.Distance(c.Transform.Position, before[i])).Max();
        Assert.True(moved > 0.05f, $"no crate moved (largest move {moved:F3} m)");
        Assert.Empty(log.Errors);

        bool DotOnCrate()
        {
            var ray = camera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
            // The Pickup layer is masked out so the held banana cannot block the ray, and triggers
            // are ignored. The root's name is compared because the collider may sit on a child of
            // the crate.
            return PhysicsWorld.Of(zoo.Host.Host).Raycast(ray.Origin, ray.Direction, out var hit, 10f, ~PhysicsLayers.Mask(PhysicsLayers.Pickup), QueryTriggerInteraction.Ignore)
                && hit.Collider!.Transform.Root.SceneObject.Name == "Crate";
        }
    }

    [Fact]
    public void The_showcase_grabs_holds_and_throws_by_itself()
    {
        using var log = Log.Capture();
        using var zoo = new Zoo(scene => GrabShowcaseScene.Build(scene));
        var director = zoo.Host.Scene.FindObjectOfType<GrabShowcaseDirector>()!;

        // The stage is sampled twice, after 5 s and again 2 s later, with no key pressed in
        // between.
        zoo.Frames(300);
        Assert.Equal("holding", director.Stage);
        Assert.True(zoo.Grabber.IsGrabbedRight);
        Assert.True(zoo.Hud.GrabShown);

        zoo.Frames(120);
        Assert.Equal("thrown", director.Stage);
        Assert.Empty(log.Errors);
    }
}
