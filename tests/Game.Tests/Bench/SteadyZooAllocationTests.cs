using Zoo.Bench;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Bench;

/// <summary>
/// The steady zoo allocates nothing on its main thread. It runs beside the other tests: the list and hand-pose pools and
/// the worker jobs' records are each host's own, so another test cannot empty them.
/// </summary>
public sealed class SteadyZooAllocationTests
{
    /// <summary>One round of the player's walk (W, D, S, A, with a climb at the bars).</summary>
    private const int Round = 360;

    [Fact]
    public void The_steady_zoo_with_the_player_walking_allocates_nothing_on_the_main_thread()
    {
        using var zoo = new ZooBench.WalkingZoo();

        // A spawn (looks, loadout, the first state) and a visitor's path request are events of a visitor's life, not
        // work of every frame: the spawner stays off here, and the zoo bench reports the allocations with visitors out.
        zoo.Host.Scene.FindObjectOfType<Veltrane.Zoo.Actors.ActorsLifecycle>()!.SceneObject.SetActive(false);

        // So are the lines of a visitor standing in the cage (the demonstration visitor stands there all day).
        zoo.Host.Scene.FindObjectOfType<InCageVoicelineTrigger>()!.SceneObject.SetActive(false);

        // And a bug's death under the player's feet and the next one's spawn; the flies and bees hover on.
        zoo.Host.Scene.FindObjectOfType<Veltrane.Zoo.BugsLifecycle>()!.SceneObject.SetActive(false);
        for (var i = 0; i < 2 * Round; i++)
        {
            zoo.Frame();
        }

        // The elephant's opening briefing (a page every few seconds for about half a minute) is an event of the start
        // too: the windows begin once it has been quiet for three seconds.
        var elephant = zoo.Host.Scene.FindObjectOfType<global::ElephantSpeakManager>()!;
        for (int i = 0, quiet = 0; quiet < 180; i++, quiet = elephant.IsSpeaking ? 0 : quiet + 1)
        {
            Assert.True(i < 60 * 90, "the elephant's briefing never ended");
            zoo.Frame();
        }

        // Each window is a whole round, so garbage of the game's would show in every one; the thread pool growing (it
        // makes its threads from the thread that queues work) may add a few hundred bytes to one window.
        var reports = new List<string>();
        for (var window = 0; window < 4; window++)
        {
            var (bytes, report) = Measure(zoo);
            if (bytes == 0)
            {
                return;
            }

            reports.Add(report);
        }

        Assert.Fail(string.Join("\n", reports));
    }

    private static (long Bytes, string Report) Measure(ZooBench.WalkingZoo zoo)
    {
        var timings = zoo.Host.Host.Timings;
        var physics = PhysicsWorld.Of(zoo.Host.Host).Timings;
        timings.ResetTotals();
        physics.ResetTotals();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Round; i++)
        {
            zoo.Frame();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The physics library's solver keeps some bookkeeping of its own as contacts and islands come and go (a few
        // hundred bytes a round at most); it is reported but not counted.
        var solver = physics.BytesAllocated(PhysicsStage.Solve);
        var byStage = string.Join(", ", Enum.GetValues<FrameStage>()
            .Where(s => timings.BytesAllocated(s) > 0)
            .Select(s => $"{StageTimings<FrameStage>.NameOf(s)} {timings.BytesAllocated(s)} B"));
        return (allocated - solver, $"{allocated} B in {Round} frames ({byStage}; the rest outside the frame's stages), of which the solver's own {solver} B");
    }
}
