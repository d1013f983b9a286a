/*
 * Turns each name in BenchRegistry into its own test case and checks how the runner reports. A
 * good run returns 0 and writes only to the output, while an unknown name returns 2 and lists the
 * known names on the error writer.
 */
using Zoo.Bench;

namespace Zoo.Game.Tests.Bench;

/// <summary>Every headless benchmark runs once with a tiny count, so a change that breaks one shows here.</summary>
public sealed class BenchSmokeTests
{
    public static TheoryData<string> Names()
    {
        var names = new TheoryData<string>();
        foreach (var bench in BenchRegistry.All())
        {
            names.Add(bench.Name);
        }

        return names;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_benchmark_runs_with_a_tiny_count_and_prints_its_figures(string name)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        Assert.Equal(0, BenchRegistry.Run(["--smoke", name], output, error));

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(lines);
        // Each line must start with a label of word characters, dots or hyphens, followed by a
        // colon and a space.
        Assert.All(lines, line => Assert.Matches(@"^[\w.\-]+: ", line));
        Assert.Empty(error.ToString());
    }

    [Fact]
    public void An_unknown_name_prints_the_names_and_exits_with_code_2()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        Assert.Equal(2, BenchRegistry.Run(["zoo", "no-such-bench"], output, error));

        // Although "zoo" comes first in the arguments, nothing may be printed: the unknown name
        // has to stop the run before any benchmark writes figures.
        Assert.Empty(output.ToString());
        Assert.Contains("no-such-bench", error.ToString());
        Assert.All(BenchRegistry.All(), b => Assert.Contains(b.Name, error.ToString()));
    }
}
