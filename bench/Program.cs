namespace Zoo.Bench;

/// <summary>Runs the benchmark named by the first argument, or every benchmark without one.</summary>
internal static class Program
{
    // Every IBenchmark in this assembly, in name order; each lives in a file of its own.
    private static readonly IBenchmark[] All = typeof(Program).Assembly.GetTypes()
        .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
        .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
        .OrderBy(b => b.Name, StringComparer.Ordinal)
        .ToArray();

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
