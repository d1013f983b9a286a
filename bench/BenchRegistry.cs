namespace Zoo.Bench;

/// <summary>
/// Every benchmark of this assembly: each class implementing <see cref="IBenchmark"/> (with a parameterless
/// constructor) joins by existing, so a new benchmark is one new file; the test suite's smoke run finds it the same way.
/// </summary>
internal static class BenchRegistry
{
    /// <summary>A fresh instance of every benchmark, in name order.</summary>
    public static IBenchmark[] All() => typeof(BenchRegistry).Assembly.GetTypes()
        .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
        .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
        .OrderBy(b => b.Name, StringComparer.Ordinal)
        .ToArray();

    /// <summary>
    /// The benchmarks named in <paramref name="names"/> (all of them without names), or null with the unknown
    /// names in <paramref name="unknown"/>.
    /// </summary>
    public static IBenchmark[]? Select(IReadOnlyList<string> names, out string[] unknown)
    {
        var all = All();
        unknown = names.Where(n => !all.Any(b => string.Equals(b.Name, n, StringComparison.OrdinalIgnoreCase))).ToArray();
        if (unknown.Length > 0)
        {
            return null;
        }

        return names.Count == 0 ? all : all.Where(b => names.Contains(b.Name, StringComparer.OrdinalIgnoreCase)).ToArray();
    }

    /// <summary>
    /// Runs the benchmarks named in <paramref name="args"/> (all without names; <c>--smoke</c> for tiny counts) and
    /// returns the exit code: 0, or 2 with the list of names on <paramref name="error"/> when a name is unknown.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var smoke = args.Contains("--smoke");
        var names = args.Where(a => a != "--smoke").ToArray();
        var selected = Select(names, out var unknown);
        if (selected is null)
        {
            error.WriteLine($"Unknown benchmark {string.Join(", ", unknown)}. Known: {string.Join(", ", All().Select(b => b.Name))}");
            return 2;
        }

        var benchOutput = new BenchOutput(output, smoke);
        foreach (var bench in selected)
        {
            bench.Run(benchOutput);
        }

        return 0;
    }
}
