/*
 * Checks how LODBlendshapesShadowing passes a face from the top detail level to a lower one. The
 * test forces one level at a time, changes the top renderer, steps a frame and reads the lower
 * renderer, so the weights and the bounds can be judged separately for a drawn and an undrawn
 * level.
 */
using System.Numerics;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Game.Tests.Actors.Looks;

public sealed class RenderingHelpersTests
{
    /// <summary>
    /// Both levels get the same shapes in the same order, so index 1 is LeftCheek on each. The
    /// height of 1.6 matches the camera, which looks straight at the face.
    /// </summary>
    private static SkinnedMeshRenderer Face(SceneObject root, string name)
    {
        var obj = root.Scene!.CreateObject(name, root.Transform);
        obj.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        var mesh = new Mesh { Vertices = new[] { Vector3.Zero } };
        foreach (var shape in new[] { "Smile", "LeftCheek" })
        {
            mesh.AddBlendShapeFrame(shape, 100f, new[] { Vector3.Zero });
        }

        var renderer = obj.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.LocalBounds = new Bounds(Vector3.Zero, new Vector3(0.3f));
        return renderer;
    }

    [Fact]
    public void A_face_on_the_top_level_shows_on_a_visible_lower_level_and_an_unseen_one_gets_only_the_bounds()
    {
        using var world = ActorWorld.Build();
        var camera = world.Scene.CreateObject("Camera");
        camera.Tag = Tags.MainCamera;
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 1.6f, -3f);
        SkinnedMeshRenderer top = null!;
        SkinnedMeshRenderer lower = null!;
        LodGroup lods = null!;
        world.Character<PlainActor>("Levels", root =>
        {
            root.AddComponent<ActorCullingModule>().alwaysVisible = true;
            top = Face(root, "Level0");
            lower = Face(root, "Level1");
            lods = root.AddComponent<LodGroup>();
            lods.SetLods(new Lod(0.5f, new Renderer[] { top }), new Lod(0.01f, new Renderer[] { lower }));
            root.AddComponent<LODBlendshapesShadowing>();
        });

        // Forcing level 1 draws the lower mesh, and frames are stepped so that its visibility is
        // up to date before the top is changed.
        lods.ForceLod(1);
        world.Host.StepFrames(2);
        Assert.True(lower.IsVisible);
        top.SetBlendShapeWeight(1, 70f);
        top.LocalBounds = new Bounds(new Vector3(0f, 0.1f, 0f), new Vector3(0.5f));
        world.Host.StepFrame();
        Assert.Equal(70f, lower.GetBlendShapeWeight(1));
        // The untouched shape stays at 0, so the weight went to the same index and not to all
        // shapes.
        Assert.Equal(0f, lower.GetBlendShapeWeight(0));
        Assert.Equal(top.LocalBounds, lower.LocalBounds);

        lods.ForceLod(0);
        world.Host.StepFrames(2);
        Assert.False(lower.IsVisible);
        top.SetBlendShapeWeight(1, 20f);
        top.LocalBounds = new Bounds(Vector3.Zero, new Vector3(0.7f));
        world.Host.StepFrame();
        // The top now has 20, but the undrawn lower level keeps the 70 it got while visible. Its
        // bounds still follow the top's new size of 0.7.
        Assert.Equal(70f, lower.GetBlendShapeWeight(1));
        Assert.Equal(top.LocalBounds, lower.LocalBounds);
    }
}
