using System.Diagnostics;
using Veltrane.Actors;
using Veltrane.Zoo.Actors;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Bench;

/// <summary>
/// Cost of a visitor's arrival and departure: in the zoo, headless, the spawner paused, one pooled visitor at a time
/// is sent out through the spawner's own <c>TrySpawn</c> (at a spawn point regardless of its cooldown) and later
/// despawned. Each is charged the main-thread time and bytes of the call itself plus what the frame after it costs
/// over a steady frame (a spawn's start steps run there). A first zoo warms the code up; a second, fresh one is
/// measured, so its visitors' first uses are the pool's, not the compiler's. Prints the medians of a spawn of a
/// visitor that was out before, of a first use and of a despawn (targets: a spawn at most 1 ms and 0 bytes, first
/// use included).
/// </summary>
internal sealed class ArrivalBench : IBenchmark
{
    private static readonly int Cycles = int.TryParse(Environment.GetEnvironmentVariable("ZOO_ARRIVAL_CYCLES"), out var n) && n > 0 ? n : 40;
    private const int FramesOut = 20;
    private const int FramesBetween = 5;

    public string Name => "arrival";

    public void Run(TextWriter output)
    {
        var smoke = BenchOutput.IsSmoke(output);
        using (var warm = new ZooCrowd())
        {
            Cycle(warm, smoke ? 1 : Cycles, null, null, null);
        }

        using var zoo = new ZooCrowd();
        using var types = AllocationTypes.StartIfAsked();
        var spawns = new List<Cost>();
        var firsts = new List<Cost>();
        var despawns = new List<Cost>();
        _types = types;
        Cycle(zoo, smoke ? 2 : Cycles, spawns, firsts, despawns);
        if (types != null)
        {
            types.Print(output, "arrival");
        }

        output.WriteLine($"arrival.call: {(_callMs.Count > 0 ? Stats.Median(_callMs) : double.NaN):F3} ms median of the spawn call itself (the rest of a spawn's time is the frame after it over a steady frame)");
        output.WriteLine($"arrival.where: bytes of a spawn of a visitor out before, the call {_callBytes / Math.Max(1, _charged)} B; the frame after: {Stages()}");
        output.WriteLine($"arrival: {Describe(spawns)} per spawn of a visitor out before, {Describe(firsts)} per first use, {Describe(despawns)} per despawn (main thread, the call and the frame after it over a steady frame; medians of {spawns.Count}, {firsts.Count} and {despawns.Count})");
        output.WriteLine($"arrival: spawn {Median(spawns).Ms:F3} ms {Median(spawns).Bytes:F0} B, first use {Median(firsts).Ms:F3} ms {Median(firsts).Bytes:F0} B, despawn {Median(despawns).Ms:F3} ms {Median(despawns).Bytes:F0} B");
    }

    private void Cycle(ZooCrowd zoo, int cycles, List<Cost>? spawns, List<Cost>? firsts, List<Cost>? despawns)
    {
        var lifecycle = zoo.Lifecycle;
        var include = lifecycle._includedActorTypes;
        var counter = 0;
        var usedBefore = new HashSet<ActorPoolingItem>();
        var steady = SteadyFrame(zoo, 60);
        for (var c = 0; c < cycles; c++)
        {
            ActorPoolingItem? item = null;
            if (_types != null)
            {
                // Sampled: the spawns of the last three quarters of the cycles, by when every pooled visitor has been out
                // (first uses left out), the call and the frame after.
                _types.Sampling = spawns != null && (AllocationTypes.FirstUses ? c < 8 : c >= cycles / 4);
            }

            var spawn = Charge(zoo, steady, () => item = lifecycle.TrySpawn(include, ref counter, true), spawns != null);
            if (item?.ActorBase is not { } actor)
            {
                continue;
            }

            if (_types != null)
            {
                _types.Sampling = false;
            }

            var first = usedBefore.Add(item);
            (first ? firsts : spawns)?.Add(spawn);
            if (!first && spawns != null)
            {
                _charged++;
                _callBytes += _lastCallBytes;
                _callMs.Add(_lastCallMs);
                for (var i = 0; i < _frameBytes.Length; i++)
                {
                    _frameBytes[i] += _lastFrame[i];
                }

                for (var i = 0; i < _physicsBytes.Length; i++)
                {
                    _physicsBytes[i] += _lastPhysics[i];
                }
            }

            for (var f = 0; f < FramesOut; f++)
            {
                zoo.Frame();
            }

            despawns?.Add(Charge(zoo, steady, actor.Despawn));
            for (var f = 0; f < FramesBetween; f++)
            {
                zoo.Frame();
            }

            steady = Math.Min(steady, SteadyFrame(zoo, 10));
        }
    }

    private readonly long[] _frameBytes = new long[Enum.GetValues<FrameStage>().Length];
    private readonly long[] _physicsBytes = new long[Enum.GetValues<PhysicsStage>().Length];
    private readonly long[] _lastFrame = new long[Enum.GetValues<FrameStage>().Length];
    private readonly long[] _lastPhysics = new long[Enum.GetValues<PhysicsStage>().Length];
    private AllocationTypes? _types;
    private long _callBytes;
    private long _lastCallBytes;
    private double _lastCallMs;
    private readonly List<double> _callMs = new();
    private int _charged;

    // Where the spawns' bytes went: the call, then each stage of the frame after the call (averages over the spawns measured).
    private string Stages()
    {
        var n = Math.Max(1, _charged);
        var parts = new List<string>();
        foreach (var stage in Enum.GetValues<FrameStage>())
        {
            if (_frameBytes[(int)stage] / n > 0)
            {
                parts.Add($"{StageTimings<FrameStage>.NameOf(stage)} {_frameBytes[(int)stage] / n} B");
            }
        }

        foreach (var stage in Enum.GetValues<PhysicsStage>())
        {
            if (_physicsBytes[(int)stage] / n > 0)
            {
                parts.Add($"physics {StageTimings<PhysicsStage>.NameOf(stage)} {_physicsBytes[(int)stage] / n} B");
            }
        }

        return string.Join(", ", parts);
    }

    /// <summary>The call's main-thread time and bytes, plus the next frame's time over <paramref name="steadyMs"/> and its bytes.</summary>
    private Cost Charge(ZooCrowd zoo, double steadyMs, Action call, bool spawn = false)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        call();
        var callMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var callBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var host = zoo.Host.Host;
        var physics = PhysicsWorld.Of(host);
        host.Timings.ResetTotals();
        physics.Timings.ResetTotals();
        start = Stopwatch.GetTimestamp();
        zoo.Frame();
        var frameMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (spawn)
        {
            _lastCallBytes = callBytes;
            _lastCallMs = callMs;
            // By index, not over Enum.GetValues (a new array each time, charged to the spawn).
            for (var stage = 0; stage < _lastFrame.Length; stage++)
            {
                _lastFrame[stage] = host.Timings.BytesAllocated((FrameStage)stage);
            }

            for (var stage = 0; stage < _lastPhysics.Length; stage++)
            {
                _lastPhysics[stage] = physics.Timings.BytesAllocated((PhysicsStage)stage);
            }
        }

        return new Cost(callMs + Math.Max(0, frameMs - steadyMs), GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    private static double SteadyFrame(ZooCrowd zoo, int frames)
    {
        var samples = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            zoo.Frame();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        return Stats.Median(samples);
    }

    private static Cost Median(List<Cost> costs) =>
        costs.Count == 0 ? new Cost(double.NaN, double.NaN) : new Cost(Stats.Median(costs.Select(c => c.Ms).ToList()), Stats.Median(costs.Select(c => c.Bytes).ToList()));

    private static string Describe(List<Cost> costs)
    {
        if (costs.Count == 0)
        {
            return "none measured";
        }

        var median = Median(costs);
        return $"{median.Ms:F3} ms {median.Bytes:F0} B (worst {costs.Max(c => c.Ms):F3} ms {costs.Max(c => c.Bytes):F0} B)";
    }

    private readonly record struct Cost(double Ms, double Bytes);
}
