using System.Numerics;
using Veltrane.Actors;
using Veltrane.Zoo.Actors;
using Zoo.Content.Scenes;
using Zoo.Engine;

namespace Zoo.Game.Tests.Actors;

public sealed class ZooVisitorsTests
{
    [Fact]
    public void A_visitor_comes_along_the_path_watches_at_an_observe_point_then_holds_the_bars()
    {
        using var host = new HeadlessHost();
        SceneCatalog.RegisterAll(host.Host.Scenes);
        using var log = Log.Capture();
        host.Host.Scenes.LoadScene(SceneCatalog.ZooIndex);
        var pool = host.Scene.FindObjectOfType<ActorPooling>()!;
        var points = host.Scene.FindObjectOfType<ActorWorldPoints>()!;

        ActorZoo? visitor = null;
        host.StepUntil(() =>
        {
            pool.ForEachBusyActor(item => visitor ??= item.ItemType.Value is global::Zoo.Content.Actors.ActorTemplates.VisitorKind or global::Zoo.Content.Actors.ActorTemplates.VisitorChildKind ? item.ActorBase as ActorZoo : null);
            return visitor != null;
        }, 60 * 20);
        Assert.True(visitor != null, string.Join("\n", log.Errors.Concat(log.Warnings).Take(10)) + $" t={host.Host.Time.Time} busy={pool.GetBusyCount()}");
        Assert.True(host.Host.Time.Time >= 5f, "no spawn during the spawn points' first cooldown");
        Assert.Equal(19f, MathF.Abs(visitor!.Transform.Position.X), 1);
        var machine = visitor.StateMachine;
        Assert.Equal(ActorStates.GoToObservePoint, machine.CurrentStateID);
        var observePoint = points.GetPoint(visitor);
        Assert.NotNull(observePoint);
        Assert.Contains(observePoint, points.North.ObservePoints.Concat(points.South.ObservePoints));

        var observing = host.StepUntil(() => machine.CurrentStateID == ActorStates.ObserveAction, 60 * 30);
        Assert.True(observing < 60 * 30, $"reached its observe point (at {visitor.Transform.Position})");
        Assert.True(Vector3.Distance(visitor.Transform.Position, observePoint!.Position) < 1.2f);
        Assert.Same(observePoint, points.GetPoint(visitor));

        var interacting = host.StepUntil(() => machine.CurrentStateID == ActorStates.Interact, 60 * 40);
        Assert.True(interacting < 60 * 40, $"went to the bars (state {machine.CurrentStateID})");
        var front = points.GetPoint(visitor);
        Assert.Contains(front, points.North.InteractivePoints.Concat(points.South.InteractivePoints));

        visitor.Despawn();
        Assert.Null(points.GetPoint(visitor));
        Assert.DoesNotContain(log.Errors, e => e.Contains("Actor", StringComparison.Ordinal) || e.Contains("State", StringComparison.Ordinal));
    }
}
