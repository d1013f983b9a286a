using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text;

namespace Zoo.Engine;

/// <summary>
/// Milliseconds spent in each stage of a repeated pass (the frame, the physics step), kept in a fixed array: the
/// latest pass's figures, and sums since <see cref="ResetTotals"/> for averages over many passes. Recording
/// allocates nothing; only <see cref="Describe"/> builds a string.
/// </summary>
public sealed class StageTimings<TStage> where TStage : unmanaged, Enum
{
    private static readonly double MillisecondsPerTick = 1000.0 / Stopwatch.Frequency;
    private static readonly string[] Names = BuildNames();

    private readonly double[] _latest = new double[Names.Length];
    private readonly double[] _totals = new double[Names.Length];
    private readonly long[] _bytes = new long[Names.Length];
    private long _allocatedMark;
    private int _passes;

    /// <summary>How many stages there are.</summary>
    public static int StageCount => Names.Length;

    /// <summary>Milliseconds of the whole latest pass.</summary>
    public double PassMilliseconds { get; private set; }

    /// <summary>Passes summed since the last <see cref="ResetTotals"/>.</summary>
    public int Passes => _passes;

    /// <summary>Milliseconds of <paramref name="stage"/> in the latest pass.</summary>
    public double this[TStage stage] => _latest[Index(stage)];

    /// <summary>The stage's name as logs and benchmarks print it.</summary>
    public static string NameOf(TStage stage) => Names[Index(stage)];

    /// <summary>Bytes the recording thread allocated in <paramref name="stage"/> since the last reset.</summary>
    public long BytesAllocated(TStage stage) => _bytes[Index(stage)];

    /// <summary>Average milliseconds of <paramref name="stage"/> per pass since the last reset.</summary>
    public double Average(TStage stage) => _passes == 0 ? 0 : _totals[Index(stage)] / _passes;

    /// <summary>Starts a pass: every stage of the latest figures goes back to zero.</summary>
    public long BeginPass()
    {
        Array.Clear(_latest);
        _allocatedMark = GC.GetAllocatedBytesForCurrentThread();
        return Stopwatch.GetTimestamp();
    }

    /// <summary>Adds the time since <paramref name="since"/> to <paramref name="stage"/>; returns now, where the next stage starts.</summary>
    public long Record(TStage stage, long since)
    {
        var now = Stopwatch.GetTimestamp();
        var ms = (now - since) * MillisecondsPerTick;
        var i = Index(stage);
        _latest[i] += ms;
        _totals[i] += ms;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        _bytes[i] += allocated - _allocatedMark;
        _allocatedMark = allocated;
        return now;
    }

    /// <summary>Ends the pass started at <paramref name="start"/>.</summary>
    public void EndPass(long start)
    {
        PassMilliseconds = (Stopwatch.GetTimestamp() - start) * MillisecondsPerTick;
        _passes++;
    }

    public void ResetTotals()
    {
        Array.Clear(_totals);
        Array.Clear(_bytes);
        _passes = 0;
    }

    /// <summary>"name 0.123, name 0.045, ..." with the averages since the last reset (the latest pass before any).</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        for (var i = 0; i < Names.Length; i++)
        {
            var ms = _passes == 0 ? _latest[i] : _totals[i] / _passes;
            text.Append(i == 0 ? "" : ", ").Append(Names[i]).Append(' ').Append(ms.ToString("F3", System.Globalization.CultureInfo.InvariantCulture));
        }

        return text.ToString();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Index(TStage stage) => Unsafe.As<TStage, int>(ref stage);

    private static string[] BuildNames()
    {
        var values = Enum.GetValues<TStage>();
        var names = new string[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            if (Index(values[i]) != i)
            {
                throw new InvalidOperationException($"{typeof(TStage).Name} must number its stages 0, 1, 2...");
            }

            var name = values[i].ToString();
            var words = new StringBuilder();
            foreach (var c in name)
            {
                if (char.IsUpper(c) && words.Length > 0)
                {
                    words.Append('-');
                }

                words.Append(char.ToLowerInvariant(c));
            }

            names[i] = words.ToString();
        }

        return names;
    }
}
