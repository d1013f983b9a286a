/*
 * Plays the face close-up scene in stepped time and checks what its director did to the target
 * visitor: painted marks, repeated hits on a bruise shape, one hair clamp and no knockout. The
 * lifecycle object is switched off and the visitor forced visible before any time passes.
 */
using Veltrane.Actors;
using Zoo.Content.Scenes;
using Zoo.Content.Showcases;
using Zoo.Engine;

namespace Zoo.Game.Tests.Actors.Looks;

public sealed class FaceCloseUpTests
{
    [Fact]
    public void The_close_up_scene_bruises_the_chest_swells_the_face_and_clamps_the_hair_without_knocking_the_visitor_out()
    {
        using var host = new HeadlessHost();
        SceneCatalog.RegisterAll(host.Host.Scenes);
        host.Host.Scenes.LoadScene(FaceCloseUpScene.Name);
        host.Scene.FindObjectOfType<Veltrane.Zoo.Actors.ActorsLifecycle>()!.SceneObject.SetActive(false);
        var director = host.Scene.FindObjectOfType<FaceCloseUpDirector>()!;
        var installer = director.target!.ActorInstaller!;
        installer.GetModule<ActorCullingModule>()!.SetForceVisible(true);
        var bruises = director.target.GetComponent<BruisesModule>()!;
        var states = installer.GetModule<StateMachineModule>()!;
        var knockouts = 0;
        states.StateChanged += (_, to) => knockouts += to == ActorStates.Knockout ? 1 : 0;

        // Two seconds, one interval per face throw and half an interval more, so the end does not
        // fall exactly on an interval boundary.
        host.StepSeconds(2f + (FaceCloseUpScene.FaceThrows + 0.5f) * FaceCloseUpDirector.Interval);

        Assert.InRange(bruises.MarksPainted, 2, 4 * 2);
        Assert.Contains(bruises._bruiseShapes, s => s.Hits >= 2);
        Assert.Equal(0, knockouts);
        Assert.Equal(1, director.target.GetComponentInChildren<Veltrane.Actors.HairClampController>()!.ClampCount);
    }
}
