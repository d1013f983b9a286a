namespace Zoo.Bench;

/// <summary>
/// Runs the benchmarks named by the arguments, or every benchmark without any. <c>--smoke</c> runs each with a
/// tiny count (what the test suite does). An unknown name prints the list of names and exits with code 2.
/// </summary>
internal static class Program
{
    private static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var smoke = args.Contains("--smoke");
        var names = args.Where(a => a != "--smoke").ToArray();
        var selected = BenchRegistry.Select(names, out var unknown);
        if (selected is null)
        {
            error.WriteLine($"Unknown benchmark {string.Join(", ", unknown)}. Known: {string.Join(", ", BenchRegistry.All().Select(b => b.Name))}");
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
