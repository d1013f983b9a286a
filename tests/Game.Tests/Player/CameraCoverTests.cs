/*
 * Measures what the player's camera sees in the zoo loaded through the scene catalog. One test
 * checks that the banana and the apple lie inside the view at the start with a clear line to each.
 * The other places a visitor between the animal and the camera and casts a grid of rays to
 * estimate how much of the picture the visitor and the animal's own body fill. Both switch off
 * ActorsLifecycle early, so that the only characters in view are those the test accounts for.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR.Locomotion;
using Veltrane.Zoo.Actors;
using Zoo.Content.Interaction;
using Zoo.Content.Scenes;
using Zoo.Content.World;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;
using Zoo.Game.Tests.Actors;

namespace Zoo.Game.Tests.Player;

/// <summary>What the player's view shows: the start items, and how much of it characters and the animal's own body take.</summary>
public sealed class CameraCoverTests
{
    [Fact]
    public void At_the_start_the_banana_and_the_apple_lie_in_the_view_with_nothing_before_them()
    {
        using var host = new HeadlessHost();
        SceneCatalog.RegisterAll(host.Host.Scenes);
        host.Host.Scenes.LoadScene(SceneCatalog.ZooIndex);
        host.Scene.FindObjectOfType<ActorsLifecycle>()!.SceneObject.SetActive(false);
        host.StepFrames(60);
        var camera = host.Scene.FindObjectOfType<PlayerCameraRig>()!._camera!.SceneObject.GetComponent<Camera>()!;
        var world = PhysicsWorld.Of(host.Host);
        var items = host.Scene.FindObjectOfType<LooseItemsPlacer>()!.Placed;
        Assert.Equal(2, items.Count(p => p.Name.StartsWith("Banana", StringComparison.Ordinal) || p.Name.StartsWith("Apple", StringComparison.Ordinal)));
        foreach (var item in items.Where(p => p.Name.StartsWith("Banana", StringComparison.Ordinal) || p.Name.StartsWith("Apple", StringComparison.Ordinal)))
        {
            var at = item.Transform.Position;
            var view = camera.WorldToViewportPoint(at);
            // In viewport space the picture runs from 0 to 1 and a positive Z lies in front of the
            // camera. The limits of 0.1 and 0.9 keep the items clear of the edges.
            Assert.True(view.Z > 0f && view.X is > 0.1f and < 0.9f && view.Y is > 0.1f and < 0.9f, $"{item.Name} at {view} in the viewport");

            // The first thing on the line from the camera to the item is the item (not the animal's body, nor a prop).
            var to = at - camera.Transform.Position;
            // The ray reaches 0.2 past the item's position, so a collider that sits slightly
            // behind that point is still found. Triggers are ignored, since they hide nothing.
            Assert.True(world.Raycast(camera.Transform.Position, Vector3.Normalize(to), out var hit, to.Length() + 0.2f, ~0, QueryTriggerInteraction.Ignore));
            // The collider may belong to a child object, so the pickup is searched for up through
            // the parents.
            Assert.True(hit.Collider.SceneObject.GetComponentInParent<Pickup>() == item, $"{hit.Collider.SceneObject.Name} (layer {hit.Collider.SceneObject.Layer}) hides the {item.Name} at {at}, seen from {camera.Transform.Position}");
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void A_visitor_standing_behind_the_animal_covers_at_most_a_quarter_of_the_view_and_so_does_the_animal(float behind)
    {
        using var host = new HeadlessHost();
        SceneCatalog.RegisterAll(host.Host.Scenes);
        host.Host.Scenes.LoadScene(SceneCatalog.ZooIndex);
        host.Scene.FindObjectOfType<ActorsLifecycle>()!.SceneObject.SetActive(false);
        host.StepFrame();
        var pool = host.Scene.FindObjectOfType<ActorPooling>()!;
        Assert.True(pool.TryGet(new ActorTypes(ActorKind.Visitor), out var item, false));
        var actor = item!.ActorBase!;
        // Must hold through the 60 frames below, or the visitor could walk out of the line that is
        // being measured.
        ActorPathTests.StandStill(actor);

        // On the line from the animal (at the cage's middle, facing the bars) back to the camera.
        var at = host.CreateObject("at").Transform;
        at.Position = ZooLayout.SpawnPoint + new Vector3(-0.2f, 0f, behind);
        at.Rotation = ZooLayout.SpawnRotation;
        actor.Spawn(at, 0);
        host.StepFrames(60);

        var rig = host.Scene.FindObjectOfType<PlayerCameraRig>()!;
        var camera = rig._camera!.SceneObject.GetComponent<Camera>()!;
        var player = rig.Transform;
        var world = PhysicsWorld.Of(host.Host);
        int character = 0, own = 0, rays = 0;
        // A grid of 32 by 18 gives 576 rays, and half a cell is added so that each passes through
        // the middle of its cell. Rays that hit nothing within 40 units still count toward the
        // total.
        for (var y = 0; y < 18; y++)
        {
            for (var x = 0; x < 32; x++)
            {
                rays++;
                var ray = camera.ViewportPointToRay(new Vector3((x + 0.5f) / 32f, (y + 0.5f) / 18f, 0f));
                if (!world.Raycast(ray.Origin, Vector3.Normalize(ray.Direction), out var hit, 40f, ~0, QueryTriggerInteraction.Ignore))
                {
                    continue;
                }

                var what = hit.Collider.Transform;
                if (what.IsChildOf(player))
                {
                    // A ray that ends on the animal counts only while the avatar is drawn. When it
                    // is hidden the ray adds to neither count, even if the visitor stands behind
                    // that point.
                    own += rig.AvatarShown ? 1 : 0;
                }
                else if (ActorPart.ActorOf(what.SceneObject) != null)
                {
                    character++;
                }
            }
        }

        // A quarter of 576 rays is 144, so 144 still passes and 145 fails. The same limit applies
        // to the animal.
        Assert.True(character <= rays / 4, $"the visitor covers {character} of {rays} rays");
        Assert.True(own <= rays / 4, $"the animal covers {own} of {rays} rays");

        // Pulled in as close as the back of the animal's head, the camera does not draw the animal (the rays start
        // inside its body and cannot tell).
        Assert.True(rig.Distance >= rig._hideDistance || !rig.AvatarShown, $"the camera is {rig.Distance:F2} m from the head and the animal is drawn");
    }
}
