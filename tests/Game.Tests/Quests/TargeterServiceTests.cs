/*
 * Checks how the guide picks an item to point at and when it shows its arrow and the target's
 * outline. Each test builds its own Fixture, a headless scene with the player at the origin and
 * one banana about three units away, then calls the guide directly. Choosing or removing a target
 * takes effect within the call, while the arrow, the lit outline and the loss of a deactivated
 * target are checked after a stepped frame. Disposing the fixture disposes its host, so each test
 * holds it with using.
 */
using System.Numerics;
using Effects;
using GeneralTools;
using Interface;
using Veltrane.VR;
using Veltrane.VR.Locomotion;
using Zoo.Content.Items;
using Zoo.Content.Quests;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Quests;

public sealed class TargeterServiceTests
{
    /// <summary>
    /// The guide takes its wanted kinds as flags; this set holds only the banana, so apples must be
    /// passed over.
    /// </summary>
    private static readonly BitFlags Bananas = BitFlags.Of(PickupKind.Banana);

    /// <summary>A scene with the guide, a pickup pool of bananas and apples, one scene banana and the player's body at the origin.</summary>
    private sealed class Fixture : IDisposable
    {
        public HeadlessHost Headless { get; } = new();

        /// <summary>
        /// Like Pool, SceneBanana and Player, this is assigned in Build's load callback, so a test
        /// that gets its fixture from Build does not meet the null default.
        /// </summary>
        public TargeterService Guide { get; private set; } = null!;

        public PickupPooling Pool { get; private set; } = null!;

        public Pickup SceneBanana { get; private set; } = null!;

        public Rigidbody Player { get; private set; } = null!;

        public static Fixture Build()
        {
            var f = new Fixture();
            f.Headless.LoadScene("guide", scene =>
            {
                var bindings = TestScene.Context(scene);
                ZooScenes.AddInteractionServices(scene, bindings);
                Zoo.Content.Interaction.ZooInteractionKit.AddParticles(scene, bindings);
                bindings.Bind(scene.CreateObject("Eye targets").AddComponent<Veltrane.Actors.EyeTargets>());
                f.Pool = scene.CreateObject("Pickups").AddComponent<PickupPooling>();
                f.Pool._prefabs.Add(ZooPickupTemplates.Banana());
                f.Pool._prefabs.Add(ZooPickupTemplates.Apple());
                bindings.Bind(f.Pool);
                var player = scene.CreateObject("Player");
                f.Player = player.AddComponent<Rigidbody>();
                // A kinematic body is not moved by gravity or contacts, so the player stays where
                // a test puts it and the distances hold.
                f.Player.IsKinematic = true;
                bindings.Bind<ILocomotion>(player.AddComponent<TestPlayerBody>());
                player.GetComponent<TestPlayerBody>()!.Rigidbody = f.Player;
                f.Guide = ZooGuideArrow.Build(scene, attractor: null);
                // From the origin the banana at (3, 0.5, 0) is about 3.04 away, between these two
                // limits; a test crosses the near one by moving the player.
                f.Guide.closeDistance = 1.5f;
                f.Guide.maxDistance = 8f;
                f.SceneBanana = ZooPickupTemplates.Banana().Instantiate(scene, new Vector3(3f, 0.5f, 0f), Quaternion.Identity).GetComponent<Pickup>()!;
                f.SceneBanana.GetComponent<Rigidbody>()!.IsKinematic = true;
                // Scene items are listed with the guide by hand, while pooled ones are found
                // through the pool bound above.
                f.Guide.scenePickups.Add(f.SceneBanana);
            });
            f.Headless.StepFrame();
            return f;
        }

        public Pickup Pooled(PickupKind kind, Vector3 at)
        {
            // A kind the pool can't supply fails the test here, before the null item is used.
            Assert.True(Pool.TryGet(kind, out var item, true));
            item!.Transform.Position = at;
            item.GetComponent<Rigidbody>()!.IsKinematic = true;
            return item.Pickup!;
        }

        public void Dispose() => Headless.Dispose();
    }

    [Theory]
    [InlineData(-3f, "scene")] // as near as the scene's banana: the scene's comes first
    [InlineData(-2.9f, "pooled")] // strictly nearer
    public void The_nearest_free_item_of_the_kinds_is_chosen_scene_items_first_at_equal_distance(float pooledX, string expected)
    {
        using var f = Fixture.Build();
        // At x = -3 the pooled banana is about 3.04 from the player, exactly level with the
        // scene's at x = 3; at x = -2.9 it is about 2.94 and wins. The apple, only 0.71 away,
        // would win both cases if kinds were ignored.
        var pooled = f.Pooled(PickupKind.Banana, new Vector3(pooledX, 0.5f, 0f));
        f.Pooled(PickupKind.Apple, new Vector3(0.5f, 0.5f, 0f)); // nearer, but not a wanted kind

        f.Guide.SetTargetPickupType(Bananas);
        Assert.Same(expected == "scene" ? f.SceneBanana : pooled, f.Guide.TargetPickup);
        Assert.True(f.Guide.IsActive);
    }

    [Fact]
    public void The_arrow_shows_far_off_hides_near_while_the_item_keeps_its_outline_and_a_deactivated_target_is_forgotten_at_once()
    {
        using var f = Fixture.Build();
        f.Guide.SetTargetPickupType(Bananas);
        f.Headless.StepFrame();
        var outline = f.SceneBanana.TargetOutlineRenderer!;
        Assert.True(f.Guide.IsArrowShown);
        Assert.True(outline.IsActive);
        Assert.Equal(new Vector3(3f, 0.5f, 0f), f.Guide.arrow!.Position);

        f.Player.Position = new Vector3(2.5f, 0.5f, 0f); // nearer than the close distance
        f.Headless.StepFrame();
        Assert.False(f.Guide.IsArrowShown);
        Assert.True(outline.IsActive);

        // Back at the origin the arrow is due to show again, so its absence below comes from the
        // deactivated item and not from nearness.
        f.Player.Position = Vector3.Zero;
        f.Headless.StepFrame();
        f.SceneBanana.SceneObject.SetActive(false);
        f.Headless.StepFrame();
        Assert.False(f.Guide.IsActive);
        Assert.Null(f.Guide.TargetPickup);
        Assert.False(f.Guide.IsArrowShown);
        Assert.False(outline.IsActive);
    }

    [Fact]
    public void Without_a_free_item_anywhere_the_previous_target_stays()
    {
        using var f = Fixture.Build();
        f.Guide.SetTargetPickupType(Bananas);
        // Neither the scene nor the pool's two templates offer a donut, so the search finds
        // nothing and must leave the banana as the target.
        f.Guide.SetTargetPickupType(BitFlags.Of(PickupKind.Donut));
        Assert.Same(f.SceneBanana, f.Guide.TargetPickup);
    }

    [Fact]
    public void Removing_the_target_switches_the_button_outline_off()
    {
        using var f = Fixture.Build();
        var button = f.Headless.Scene.CreateObject("Button");
        button.Transform.Position = new Vector3(0f, 0f, 5f);
        var look = button.AddComponent<Zoo.Engine.Rendering.MeshRenderer>();
        look.Mesh = Zoo.Engine.Rendering.PrimitiveMeshes.Get(Zoo.Engine.Rendering.PrimitiveType.Cube);
        var outline = button.AddComponent<OutlineRenderer>();
        f.Headless.StepFrame();
        // The target here is a bare transform and not a pickup, so the outline to light is
        // assigned separately.
        f.Guide.SetTarget(button.Transform, false);
        f.Guide.TargetOutline = outline;
        f.Headless.StepFrame();
        Assert.True(outline.IsActive); // lit while the player is far

        f.Guide.RemoveTarget();
        // No frame is stepped after RemoveTarget: the call must switch the outline off itself,
        // since it also drops the reference through which a later frame could reach it.
        Assert.False(outline.IsActive);
        Assert.Null(f.Guide.TargetOutline);
    }
}
