using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR.Locomotion;
using Veltrane.Zoo.Actors;
using Zoo.Content.Scenes;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;
using Zoo.Game.Tests.Actors;

namespace Zoo.Game.Tests.Player;

/// <summary>How much of the view characters and the animal's own body take when one stands behind the animal.</summary>
public sealed class CameraCoverTests
{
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
                    own += rig.AvatarShown ? 1 : 0;
                }
                else if (ActorPart.ActorOf(what.SceneObject) != null)
                {
                    character++;
                }
            }
        }

        Assert.True(character <= rays / 4, $"the visitor covers {character} of {rays} rays");
        Assert.True(own <= rays / 4, $"the animal covers {own} of {rays} rays");

        // Pulled in as close as the back of the animal's head, the camera does not draw the animal (the rays start
        // inside its body and cannot tell).
        Assert.True(rig.Distance >= rig._hideDistance || !rig.AvatarShown, $"the camera is {rig.Distance:F2} m from the head and the animal is drawn");
    }
}
