namespace Zoo.Bench;

/// <summary>
/// Runs the benchmarks named by the arguments, or every benchmark without any; <c>--smoke</c> runs each with a tiny
/// count. An unknown name prints the list of names and exits with code 2 (<see cref="BenchRegistry.Run"/>).
/// </summary>
internal static class Program
{
    private static int Main(string[] args) => BenchRegistry.Run(args, Console.Out, Console.Error);
}
