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
}
