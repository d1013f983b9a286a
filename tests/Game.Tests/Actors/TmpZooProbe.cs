/*
 * Runs the zoo scene headlessly for 40 rounds of 60 frames and, after each round, writes the
 * position, target, movement and path state of every busy actor to the test output. At the end it
 * adds the pathfinding graphs and up to 20 log entries of warning level or above. It asserts
 * nothing, so its result is the text.
 */
using Veltrane.Actors;
using Xunit.Abstractions;
using Zoo.Content.Scenes;
using Zoo.Engine;
using Zoo.Engine.Pathfinding;

namespace Zoo.Game.Tests.Actors;

public sealed class TmpZooProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using var host = new HeadlessHost();
        SceneCatalog.RegisterAll(host.Host.Scenes);
        // Capture starts before the scene loads so that warnings raised during loading are listed
        // too.
        using var log = Log.Capture();
        host.Host.Scenes.LoadScene(SceneCatalog.ZooIndex);
        var paths = PathfindingService.Of(host.Host)!;
        for (var s = 0; s < 40; s++)
        {
            host.StepFrames(60);
            var pool = host.Scene.FindObjectOfType<ActorPooling>()!;
            pool.ForEachBusyActor(a =>
            {
                var l = a.ActorBase!.ActorInstaller!.GetModule<LocomotionAnimatorModule>()!;
                var pc = l.PathCalculator!;
                output.WriteLine($"t={s} {a.Name} pos={a.Transform.Position} target={l.Target?.SceneObject.Name} moving={l.IsMoving} rm={l.IsRootMotion} ready={pc.IsPathReady} pts={pc.Path?.vectorPath.Count} err={pc.Path?.error} temp={l.TargetTemp.Position}");
            });
        }

        // Each graph prints as walkable cells over all its cells.
        output.WriteLine($"graphs {string.Join(",", paths.Graphs.Select(g => g.WalkableCount + "/" + (g.Width * g.Depth)))}");
        foreach (var e in log.Entries.Where(e => e.Level >= LogLevel.Warning).Take(20))
        {
            output.WriteLine(e.Message);
        }
    }
}
