using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Veltrane.Actors;
using Zoo.Content.Actors;
using Zoo.Content.Scenes;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Input;
using Zoo.Engine.Pathfinding;

namespace Zoo.Bench;

/// <summary>
/// Cost of the characters: 20 visitors walking paths between random points of the zoo's visitor grounds, headless,
/// with their animators, root-motion walking, paths, obstacle avoidance and foot locking (all counted as visible).
/// Prints the median extra milliseconds per frame over the same zoo without them (target at most 1.67 ms, a tenth of
/// a 16.7 ms frame) and the median microseconds of one path search on the visitor grounds.
/// </summary>
internal sealed class ActorsBench : IBenchmark
{
    private const int Visitors = 20;
    private const int Frames = 900;

    public string Name => "actors";

    public void Run(TextWriter output)
    {
        var baseline = MeasureZoo(output, 0, out _, out var baseAllocated);
        var loaded = MeasureZoo(output, Visitors, out var requests, out var allocated);
        output.WriteLine($"actors: {loaded - baseline:F3} ms per frame ({Visitors} visitors walking; zoo {loaded:F3} ms with them, {baseline:F3} ms without; {allocated:F0} B allocated per frame with them, {baseAllocated:F0} B without; steady-state median)");
        output.WriteLine($"actors: {requests:F1} µs per path request (visitor grounds, random ends, median of 400)");
    }

    private static double MeasureZoo(TextWriter output, int visitors, out double requestMicros, out double allocated)
    {
        using var zoo = new ZooCrowd();
        var random = new Random(3);
        var driver = zoo.Host.Scene.CreateObject("Bench Walkers").AddComponent<Wanderers>();
        for (var i = 0; i < visitors; i++)
        {
            driver.Add(zoo.Spawn(RandomPoint(random), i), random);
        }

        var frames = zoo.MeasureFrames(output, Frames);
        allocated = frames.ThreadBytes;
        var paths = PathfindingService.Of(zoo.Host.Host)!;
        var sw = new Stopwatch();
        var searches = new double[Steady.Samples(output, 400)];
        for (var i = 0; i < searches.Length; i++)
        {
            var (a, b) = (RandomPoint(random), RandomPoint(random));
            sw.Restart();
            paths.FindPath(a, b);
            sw.Stop();
            searches[i] = sw.Elapsed.TotalMilliseconds * 1000.0;
        }

        requestMicros = Stats.Median(searches);
        return frames.Median;
    }

    private static Vector3 RandomPoint(Random random) =>
        new(-18f + ((float)random.NextDouble() * 36f), 0f, -8f + ((float)random.NextDouble() * 5f));

    /// <summary>Sends each visitor from one random point of the grounds to the next, for ever.</summary>
    private sealed class Wanderers : Component
    {
        public void Add(ActorBase actor, Random random) => StartRoutine(Wander(actor, random));

        private IEnumerator Wander(ActorBase actor, Random random)
        {
            var locomotion = actor.ActorInstaller!.GetModule<LocomotionAnimatorModule>()!;
            var target = SceneObject.Scene!.CreateObject("Wander Target").Transform;
            while (true)
            {
                target.Position = RandomPoint(random);
                yield return locomotion.MoveTo(target, LocomotionType.Default, PathfindingType.OnStart, true);
            }
        }
    }
}
