using System.Globalization;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.Zoo.Actors;
using Zoo.Content.Scenes;
using Zoo.Engine;

namespace Zoo.Game.Tests.Population;

/// <summary>A game started from a seed replays: the zoo's chance is its host's own random source.</summary>
public sealed class ReplayTests
{
    // The first visitor comes after 5 to 15 s and walks on to its viewing point: 20 s hold its arrival and its walk.
    private const int Frames = 60 * 20;

    /// <summary>
    /// The day of the first visitor of a zoo whose random source starts from <paramref name="seed"/>: when it came
    /// and as whom, each state it enters, and where it stands every tenth frame, to the last bit.
    /// </summary>
    private static List<string> FirstVisitorsDay(int seed)
    {
        using var host = new HeadlessHost(seed: seed);
        SceneCatalog.RegisterAll(host.Host.Scenes);
        host.Host.Scenes.LoadScene(SceneCatalog.ZooIndex);
        var pool = host.Scene.FindObjectOfType<ActorPooling>()!;
        var day = new List<string>();
        ActorZoo? visitor = null;
        for (var frame = 0; frame < Frames; frame++)
        {
            host.StepFrame();
            if (visitor != null)
            {
                if (frame % 10 == 0)
                {
                    day.Add(Entry(frame, visitor.StateMachine.CurrentStateID, visitor));
                }

                continue;
            }

            pool.ForEachBusyActor(item => visitor ??= (ActorKind)item.ItemType.Value is ActorKind.Visitor or ActorKind.VisitorChild ? item.ActorBase as ActorZoo : null);
            if (visitor != null)
            {
                var personality = visitor.ActorInstaller!.GetModule<global::Veltrane.Actors.ActorPersonalityModule>()!;
                day.Add($"{frame} {visitor.Name} {personality.ActorCharacter} {personality.GetVoice}");
                day.Add(Entry(frame, visitor.StateMachine.CurrentStateID, visitor));
                visitor.StateMachine.StateChanged += (_, next) => day.Add(Entry(host.Host.Time.FrameCount, next, visitor));
            }
        }

        return day;
    }

    private static string Entry(long frame, ActorStates state, ActorZoo visitor)
    {
        var p = visitor.Transform.Position;
        return string.Create(CultureInfo.InvariantCulture, $"{frame} {state} ({p.X:R}, {p.Y:R}, {p.Z:R})");
    }

    [Fact]
    public void A_seeded_zoo_replays_its_first_visitors_day_exactly_twice_in_one_process()
    {
        var first = FirstVisitorsDay(seed: 1228);
        var second = FirstVisitorsDay(seed: 1228);

        Assert.True(first.Count >= 30, "the visitor's day: " + string.Join(" | ", first));
        var differs = Enumerable.Range(0, Math.Min(first.Count, second.Count)).FirstOrDefault(i => first[i] != second[i], -1);
        Assert.True(differs < 0 && first.Count == second.Count,
            differs < 0 ? $"{first.Count} against {second.Count} entries" : $"entry {differs}: {first[differs]} against {second[differs]} (before: {(differs > 0 ? first[differs - 1] : "-")})");
    }
}
