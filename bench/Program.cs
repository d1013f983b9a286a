namespace Zoo.Bench;

/// <summary>Runs the benchmark named by the first argument, or every benchmark without one.</summary>
internal static class Program
{
    // Add new benchmarks here; each lives in a file of its own.
    private static readonly IBenchmark[] All =
    {
        new FrameBench(),
        new PhysicsBench(),
        new DistanceBench(),
        new DispatcherBench(),
    };

    private static int Main(string[] args)
    {
        var selected = args.Length == 0 ? All : All.Where(b => args.Contains(b.Name, StringComparer.OrdinalIgnoreCase)).ToArray();
        if (selected.Length == 0)
        {
            Console.Error.WriteLine($"Unknown benchmark. Known: {string.Join(", ", All.Select(b => b.Name))}");
            return 2;
        }

        foreach (var bench in selected)
        {
            bench.Run(Console.Out);
        }

        return 0;
    }
}
