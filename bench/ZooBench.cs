using Zoo.Content.Scenes;
using Zoo.Engine;
using Zoo.Engine.Input;
using Zoo.Engine.Physics;

namespace Zoo.Bench;

/// <summary>
/// The headless simulation of the whole zoo scene with the player walking a square in its cage (W, D, S, A for a
/// second and a half each) once the visitors are all out and the spawner is paused: median and p95 ms per frame at steady state (budget 4 ms), the frame's stage split
/// and the physics step's, and the bytes allocated per frame.
/// </summary>
internal sealed class ZooBench : IBenchmark
{
    private const int Frames = 1200;
    private const int FramesPerLeg = 90;
    private static readonly Key[] Legs = { Key.W, Key.D, Key.S, Key.A };

    public string Name => "zoo";

    public void Run(TextWriter output)
    {
        using var zoo = new WalkingZoo();
        var host = zoo.Host.Host;

        // Measured with the population full: the spawner tops the visitors up to its maximum first.
        var pool = zoo.Host.Scene.FindObjectOfType<Veltrane.Actors.ActorPooling>()!;
        var lifecycle = zoo.Host.Scene.FindObjectOfType<Veltrane.Zoo.Actors.ActorsLifecycle>()!;
        var limit = BenchOutput.IsSmoke(output) ? 0 : 60 * 120;
        for (var f = 0; f < limit && pool.GetBusyCountByTypes(lifecycle._includedActorTypes) < lifecycle._maxClientActorsCount; f++)
        {
            zoo.Frame();
        }

        // The spawner is paused once they are out, so the window measures a fixed population (arrivals are the
        // arrival bench's); the count is checked in every frame of the window.
        lifecycle.SceneObject.SetActive(false);
        var visitors = pool.GetBusyCountByTypes(lifecycle._includedActorTypes);
        var (fewest, most) = (visitors, visitors);
        var physics = PhysicsWorld.Of(host).Timings;
        var contentions = Monitor.LockContentionCount;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var result = Steady.Measure(output, Frames, () =>
        {
            zoo.Frame();
            var now = pool.GetBusyCountByTypes(lifecycle._includedActorTypes);
            fewest = Math.Min(fewest, now);
            most = Math.Max(most, now);
        }, () =>
        {
            host.Timings.ResetTotals();
            physics.ResetTotals();
            (fewest, most) = (visitors, visitors);
        });

        var perSecond = (Monitor.LockContentionCount - contentions) / clock.Elapsed.TotalSeconds;
        var population = fewest == most ? $"{most} visitors out throughout" : $"{fewest}-{most} visitors out";
        output.WriteLine($"zoo: {result.Median:F3} ms per frame median, p95 {result.P95:F3} ms (headless, player walking, {population}, spawner paused, {result.Samples.Length} frames); {result.Alloc("frame")}");
        output.WriteLine($"zoo.stages: {host.Timings.Describe()} (ms per frame, averages)");
        output.WriteLine($"zoo.physics: {physics.Describe()} (ms per step, averages of {physics.Passes} steps)");
        output.WriteLine($"zoo.locks: {perSecond:F0} lock contentions a second (all threads, warm-up included)");
        output.WriteLine($"zoo.bytes: {BytesByStage(host.Timings, Math.Max(1, host.Timings.Passes))} (main thread, per frame)");

        using (var types = AllocationTypes.StartIfAsked())
        {
            if (types != null)
            {
                // What the steady frames allocate on any thread, by type: long enough for a few dozen ticks.
                types.Sampling = true;
                for (var f = 0; f < 20_000; f++)
                {
                    zoo.Frame();
                }

                types.Sampling = false;
                types.Print(output, "zoo");
            }
        }

        // Where the multithreaded step pays: the same zoo with the step on the workers and on the main thread, in
        // alternating blocks, with the awake bodies it had.
        var world = PhysicsWorld.Of(host);
        var threshold = world.MultiThreadedFromAwakeBodies;
        var awake = world.AwakeBodyCount;
        var threads = Alternating.Measure(output, zoo.Frame, on => world.MultiThreadedFromAwakeBodies = on ? 0 : int.MaxValue, pairs: 12);
        world.MultiThreadedFromAwakeBodies = threshold;
        output.WriteLine($"zoo.threads: {threads.Difference:F3} ms per frame multithreaded over single-threaded ({awake} awake bodies; the step goes multithreaded from {threshold}; {threads.Describe()})");
    }

    private static string BytesByStage(StageTimings<FrameStage> timings, int frames)
    {
        var parts = new List<string>();
        foreach (var stage in Enum.GetValues<FrameStage>())
        {
            var b = (double)timings.BytesAllocated(stage) / frames;
            if (b > 0)
            {
                parts.Add($"{StageTimings<FrameStage>.NameOf(stage)} {b:F1} B");
            }
        }

        return parts.Count == 0 ? "none" : string.Join(", ", parts);
    }

    /// <summary>The zoo scene on a headless host, its player walking; <see cref="Frame"/> runs one frame.</summary>
    internal sealed class WalkingZoo : IDisposable
    {
        private readonly InputSystem _input;
        private int _frame;

        public WalkingZoo()
        {
            _input = InputSystem.Of(Host.Host);
            SceneCatalog.RegisterAll(Host.Host.Scenes);
            Host.Host.Scenes.LoadScene(SceneCatalog.ZooIndex);
            Host.StepFrames(2);
        }

        public HeadlessHost Host { get; } = new();

        public void Frame()
        {
            if (_frame % FramesPerLeg == 0)
            {
                var leg = _frame / FramesPerLeg % Legs.Length;
                _input.Devices.SetKey(Legs[(leg + Legs.Length - 1) % Legs.Length], false);
                _input.Devices.SetKey(Legs[leg], true);
            }

            _frame++;
            _input.Update();
            Host.StepFrame();
        }

        public void Dispose() => Host.Dispose();
    }
}
