namespace Zoo.Bench;

/// <summary>
/// Where a benchmark prints its lines. In a smoke run (the test suite's, with <see cref="Smoke"/> set) the
/// steady-state helpers warm up and sample only a couple of iterations, so every benchmark runs in moments.
/// </summary>
internal sealed class BenchOutput(TextWriter inner, bool smoke) : TextWriter
{
    public bool Smoke { get; } = smoke;

    public override System.Text.Encoding Encoding => inner.Encoding;

    public override void Write(char value) => inner.Write(value);

    public override void Write(string? value) => inner.Write(value);

    public override void WriteLine(string? value) => inner.WriteLine(value);

    /// <summary>True when <paramref name="output"/> belongs to a smoke run.</summary>
    public static bool IsSmoke(TextWriter output) => output is BenchOutput { Smoke: true };
}
