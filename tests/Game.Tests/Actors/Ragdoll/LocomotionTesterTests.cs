/*
 * Loads the locomotion test scene, sends its body to the target and steps until it stops, then
 * checks where it stopped, how long it took and that no error was logged.
 */
using System.Numerics;
using Veltrane.Actors;
using Zoo.Content.Scenes;
using Zoo.Engine;

namespace Zoo.Game.Tests.Actors.Ragdoll;

public sealed class LocomotionTesterTests
{
    [Fact]
    public void The_tester_walks_the_bare_body_to_its_target_and_stops_within_its_arrival_distance()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        SceneCatalog.RegisterAll(host.Host.Scenes);
        host.Host.Scenes.LoadScene(LocomotionTestScene.Name);
        host.StepFrame();
        var body = host.Scene.FindObjectOfType<LocomotionTester>()!;
        var root = body.SceneObject.GetComponent<AnimatorModule>()!.Root;
        body.MoveTo(body._target!, LocomotionType.Default);
        var frames = host.StepUntil(() => !body.IsMoving, 60 * 20);
        var distance = Vector3.Distance(root.Position, LocomotionTestScene.TargetPosition);
        // The extra 5 cm allows for movement within the stopping frame. The check after it demands
        // over a second of walking, so a move that ends at once fails.
        Assert.True(distance <= body._distanceToArrive + 0.05f, $"stopped {distance:F2} m away after {frames} frames");
        Assert.True(frames > 60, $"{frames}");
        Assert.Empty(log.Errors);
    }
}
