using System.Collections;
using System.Numerics;
using Veltrane.Actors;
using Zoo.Content.Actors;
using Zoo.Engine;
using Zoo.Engine.Pathfinding;

namespace Zoo.Bench;

/// <summary>
/// How the characters' cost grows with their number: 40 visitors wander the zoo's visitor grounds, headless, all
/// counted as visible, and for 5, 10, 20 and 40 of them out, blocks with that many alternate with blocks with none
/// (the rest switched off) in the one zoo. Prints each count's median extra milliseconds per frame and the exponent
/// of the least-squares fit cost = a·n^E (targets: 20 walking at most a tenth of a 16.7 ms frame, E at most 1.2).
/// </summary>
internal sealed class CrowdBench : IBenchmark
{
    private static readonly int[] Counts = { 5, 10, 20, 40 };

    public string Name => "crowd";

    public void Run(TextWriter output)
    {
        using var zoo = new ZooCrowd();
        var random = new Random(7);
        var walkers = new List<ActorBase>();
        for (var i = 0; i < Counts[^1]; i++)
        {
            var actor = zoo.Spawn(Wanderer.RandomPoint(random), i);
            actor.SceneObject.AddComponent<Wanderer>().Source = random;
            walkers.Add(actor);
        }

        var costs = new double[Counts.Length];
        for (var c = 0; c < Counts.Length; c++)
        {
            var count = Counts[c];
            var result = Alternating.Measure(output, zoo.Frame, on =>
            {
                for (var i = 0; i < walkers.Count; i++)
                {
                    walkers[i].SceneObject.SetActive(on && i < count);
                }
            }, pairs: 10);
            costs[c] = result.Difference;
            output.WriteLine($"crowd: {count} walking {result.Difference:F3} ms over the empty zoo ({result.Describe()})");
        }

        var exponent = FitExponent(Counts, costs);
        var twenty = costs[Array.IndexOf(Counts, 20)];
        output.WriteLine($"crowd: 20 walking {twenty:F3} ms over the empty zoo, exponent {exponent:F2}");
    }

    /// <summary>The slope of log(cost) over log(n), least squares; costs at or below zero (noise) are left out.</summary>
    private static double FitExponent(int[] counts, double[] costs)
    {
        var points = counts.Zip(costs).Where(p => p.Second > 0).Select(p => (X: Math.Log(p.First), Y: Math.Log(p.Second))).ToArray();
        if (points.Length < 2)
        {
            return double.NaN;
        }

        var mx = points.Average(p => p.X);
        var my = points.Average(p => p.Y);
        var sxy = points.Sum(p => (p.X - mx) * (p.Y - my));
        var sxx = points.Sum(p => (p.X - mx) * (p.X - mx));
        return sxy / sxx;
    }
}
