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
/// Prints the median extra milliseconds per frame over the same zoo without them (the visitors switched off, in
/// alternating blocks) (target at most 1.67 ms, a tenth of
/// a 16.7 ms frame) and the median microseconds of one path search on the visitor grounds.
/// </summary>
internal sealed class ActorsBench : IBenchmark
{
    private const int Visitors = 20;

    public string Name => "actors";

    public void Run(TextWriter output)
    {
        using var zoo = new ZooCrowd();
        var random = new Random(3);
        var walkers = new List<ActorBase>();
        for (var i = 0; i < Visitors; i++)
        {
            var actor = zoo.Spawn(Wanderer.RandomPoint(random), i);
            actor.SceneObject.AddComponent<Wanderer>().Source = random;
            walkers.Add(actor);
        }

        var result = Alternating.Measure(output, zoo.Frame, on =>
        {
            foreach (var actor in walkers)
            {
                actor.SceneObject.SetActive(on);
            }
        });

        output.WriteLine($"actors: {result.Difference:F3} ms per frame ({Visitors} visitors walking over none; {result.Describe()})");

        var paths = PathfindingService.Of(zoo.Host.Host)!;
        var sw = new Stopwatch();
        var searches = new double[Steady.Samples(output, 400)];
        for (var i = 0; i < searches.Length; i++)
        {
            var (a, b) = (Wanderer.RandomPoint(random), Wanderer.RandomPoint(random));
            sw.Restart();
            paths.FindPath(a, b);
            sw.Stop();
            searches[i] = sw.Elapsed.TotalMilliseconds * 1000.0;
        }

        output.WriteLine($"actors: {Stats.Median(searches):F1} µs per path request (visitor grounds, random ends, median of {searches.Length})");
    }
}
