using System.Numerics;
using Veltrane.Actors;
using Zoo.Content.Actors;
using Zoo.Content.Scenes;
using Zoo.Engine;

namespace Zoo.Game.Tests.Actors;

public sealed class ZooVisitorsTests
{
    [Fact]
    public void A_visitor_comes_along_the_path_faces_the_cage_at_an_observe_point_and_walks_off()
    {
        using var host = new HeadlessHost();
        SceneCatalog.RegisterAll(host.Host.Scenes);
        using var log = Log.Capture();
        host.Host.Scenes.LoadScene(SceneCatalog.ZooIndex);
        var pool = host.Scene.FindObjectOfType<ActorPooling>()!;
        var walker = host.Scene.FindObjectOfType<VisitorWalkerDriver>()!;
        walker.firstDelay = 0f;
        walker.observeSeconds = 1f;

        ActorBase? visitor = null;
        LocomotionAnimatorModule? locomotion = null;
        host.StepUntil(() =>
        {
            pool.ForEachBusyActor(item => visitor ??= item.ActorBase);
            return visitor != null;
        }, 120);
        Assert.NotNull(visitor);
        locomotion = visitor!.ActorInstaller!.GetModule<LocomotionAnimatorModule>()!;
        var start = visitor.Transform.Position;
        Assert.Equal(19f, MathF.Abs(start.X), 1);

        var observing = host.StepUntil(() => locomotion.Target != null && walker.observePoints.Contains(locomotion.Target) && !locomotion.IsMoving && locomotion.IsNear(locomotion.Target, 0.05f), 1500);
        Assert.True(observing < 1500, $"reached an observe point (at {visitor.Transform.Position})");
        Assert.True(visitor.Transform.Position.Z is > -3f and < -2f);
        Assert.True(Vector3.Dot(visitor.Transform.Forward, Vector3.UnitZ) > 0.9f, "faces the cage");

        host.StepUntil(() => locomotion.Target != null && !walker.observePoints.Contains(locomotion.Target), 300);
        var exit = locomotion.Target!.Position;
        Assert.Equal(-MathF.Sign(start.X), MathF.Sign(exit.X));
        var leaving = MathF.Abs(visitor.Transform.Position.X - exit.X);
        host.StepSeconds(3f);
        Assert.True(MathF.Abs(visitor.Transform.Position.X - exit.X) < leaving - 2f, "walks toward the other end");
        Assert.DoesNotContain(log.Errors, e => e.Contains("Actor", StringComparison.Ordinal) || e.Contains("Path", StringComparison.Ordinal));
    }
}
