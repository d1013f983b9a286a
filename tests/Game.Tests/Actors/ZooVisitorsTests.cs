/*
 * Follows visitors through the loaded zoo scene, from their spawn to an observe point and on to
 * the cage bars. The test first waits for any visitor and checks where and in which state it
 * starts. It then polls the busy actors each frame, remembering those seen watching, until one of
 * them interacts at the bars. ActorWorldPoints tells which point an actor holds at each stage, and
 * despawning must give that point back.
 */
using System.Numerics;
using GeneralTools;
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
        // From this seed the first visitor comes after 9 s and one that watched holds the bars 27 s later, every run.
        using var host = new HeadlessHost(seed: 2);
        SceneCatalog.RegisterAll(host.Host.Scenes);
        using var log = Log.Capture();
        host.Host.Scenes.LoadScene(SceneCatalog.ZooIndex);
        var pool = host.Scene.FindObjectOfType<ActorPooling>()!;
        var points = host.Scene.FindObjectOfType<ActorWorldPoints>()!;

        ActorZoo? visitor = null;
        host.StepUntil(() =>
        {
            // Keeps the first adult or child visitor met. Actors of other kinds yield null, so the
            // search stays open for the next one.
            pool.ForEachBusyActor(item => visitor ??= (ActorKind)item.ItemType.Value is ActorKind.Visitor or ActorKind.VisitorChild ? item.ActorBase as ActorZoo : null);
            return visitor != null;
        }, 60 * 20);
        // The message carries log lines, time and busy count because a missing visitor alone would
        // not tell why nothing spawned.
        Assert.True(visitor != null, string.Join("\n", log.Errors.Concat(log.Warnings).Take(10)) + $" t={host.Host.Time.Time} busy={pool.GetBusyCount()}");
        Assert.True(host.Host.Time.Time >= 5f, "no spawn during the spawn points' first cooldown");
        // The absolute value lets the visitor start at either end of the path, 19 m from the
        // middle.
        Assert.Equal(19f, MathF.Abs(visitor!.Transform.Position.X), 1);
        Assert.Equal(ActorStates.GoToObservePoint, visitor.StateMachine.CurrentStateID);
        var observePoint = points.GetPoint(visitor);
        Assert.NotNull(observePoint);
        Assert.Contains(observePoint, points.North.ObservePoints.Concat(points.South.ObservePoints));

        // Which visitor goes on to the bars depends on how long each watches, whether one throws first and whether a
        // cage-front point is free when it is done: follow every visitor until one that watched at its observe point
        // holds the bars.
        var watched = new Dictionary<ActorZoo, Transform>();
        ActorZoo? atBars = null;
        var frames = host.StepUntil(() =>
        {
            pool.ForEachBusyActor(item =>
            {
                if (item.ActorBase is not ActorZoo actor || (ActorKind)item.ItemType.Value is not (ActorKind.Visitor or ActorKind.VisitorChild))
                {
                    return;
                }

                var state = actor.StateMachine.CurrentStateID;
                // Checking the dictionary first makes the point and distance assertions run once
                // per visitor, when it is first seen watching.
                if (state == ActorStates.ObserveAction && !watched.ContainsKey(actor))
                {
                    var point = points.GetPoint(actor)!;
                    Assert.Contains(point, points.North.ObservePoints.Concat(points.South.ObservePoints));
                    Assert.True(Vector3.Distance(actor.Transform.Position, point.Position) < 1.2f, $"watches at its observe point (at {actor.Transform.Position})");
                    watched[actor] = point;
                }
                else if (state == ActorStates.Interact && watched.ContainsKey(actor))
                {
                    atBars ??= actor;
                }
            });
            return atBars != null;
        }, 60 * 120);
        Assert.True(atBars != null, $"no visitor went from its observe point to the bars ({watched.Count} watched)");
        // The same lookup that gave the observe point must now give a cage-front point, as the
        // actor has moved on.
        var front = points.GetPoint(atBars!);
        Assert.Contains(front, points.North.InteractivePoints.Concat(points.South.InteractivePoints));
        visitor = atBars!;

        // Unless despawning released the point, it would stay taken by an actor that is gone.
        visitor.Despawn();
        Assert.Null(points.GetPoint(visitor));
        Assert.DoesNotContain(log.Errors, e => e.Contains("Actor", StringComparison.Ordinal) || e.Contains("State", StringComparison.Ordinal));
    }
}
