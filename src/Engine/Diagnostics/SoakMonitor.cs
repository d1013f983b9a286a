using System.Globalization;
using System.Text;

namespace Zoo.Engine;

/// <summary>
/// The memory of a long run, sampled once a minute with the runtime's own counters: the process's resident and
/// private anonymous memory, the managed heap after a full compacting collection (by generation, with the
/// large- and pinned-object heaps), the process's threads (and the thread pool's), the methods compiled so far,
/// and any counts its owner adds (scene objects, physics bodies, GPU copies).
/// <see cref="Summary"/> gives the growth from a settled minute to the latest one.
/// </summary>
public sealed class SoakMonitor
{
    private const double MiB = 1024.0 * 1024.0;

    private readonly List<(string Name, Func<long> Read)> _counters = new();
    private readonly List<SoakSample> _samples = new();

    public SoakMonitor()
    {
        Count("threads", () => ProcessStatus("Threads:"))
            .Count("pool threads", () => ThreadPool.ThreadCount)
            .Count("compiled methods", () => System.Runtime.JitInfo.GetCompiledMethodCount());
    }

    /// <summary>The samples taken so far, in order.</summary>
    public IReadOnlyList<SoakSample> Samples => _samples;

    /// <summary>Adds a count read at every sample and printed as <paramref name="name"/> N.</summary>
    public SoakMonitor Count(string name, Func<long> read)
    {
        _counters.Add((name, read));
        return this;
    }

    /// <summary>
    /// Takes the sample of <paramref name="minute"/>: a full blocking collection that compacts the large-object
    /// heap first, so the heap figure is what is still reachable, not what the collector has yet to visit.
    /// </summary>
    public SoakSample Take(int minute)
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        var generations = new long[info.GenerationInfo.Length];
        for (var g = 0; g < generations.Length; g++)
        {
            generations[g] = info.GenerationInfo[g].SizeAfterBytes;
        }

        var (rss, anon) = ProcessMemory();
        var counts = new long[_counters.Count];
        for (var i = 0; i < counts.Length; i++)
        {
            counts[i] = _counters[i].Read();
        }

        var sample = new SoakSample(minute, rss, anon, GC.GetTotalMemory(false), info.TotalCommittedBytes, generations, counts);
        _samples.Add(sample);
        return sample;
    }

    /// <summary>One line of <paramref name="sample"/>: "soak: minute 3: RSS 327.1 MiB (anonymous 201.0), heap ...".</summary>
    public string Describe(SoakSample sample)
    {
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"soak: minute {sample.Minute}: RSS {sample.Rss / MiB:0.0} MiB (anonymous {sample.Anonymous / MiB:0.0}), ");
        line.Append(CultureInfo.InvariantCulture, $"heap {sample.Heap / MiB:0.0} MiB (committed {sample.Committed / MiB:0.0}");
        string[] names = ["gen0", "gen1", "gen2", "LOH", "POH"];
        for (var g = 0; g < sample.Generations.Length; g++)
        {
            var name = g < names.Length ? names[g] : "gen" + g;
            line.Append(CultureInfo.InvariantCulture, $", {name} {sample.Generations[g] / MiB:0.0}");
        }

        line.Append(')');
        for (var i = 0; i < sample.Counts.Length && i < _counters.Count; i++)
        {
            line.Append(CultureInfo.InvariantCulture, $"; {_counters[i].Name} {sample.Counts[i]}");
        }

        return line.ToString();
    }

    /// <summary>
    /// "soak: RSS +X MiB from minute 10 to minute N, heap +Y MiB": the growth from the sample of
    /// <paramref name="fromMinute"/> (the first sample when the run was shorter) to the latest one.
    /// </summary>
    public string Summary(int fromMinute = 10)
    {
        if (_samples.Count == 0)
        {
            return "soak: no samples";
        }

        var last = _samples[^1];
        var first = _samples.FirstOrDefault(s => s.Minute >= fromMinute) ?? _samples[0];
        if (first.Minute > last.Minute)
        {
            first = _samples[0];
        }

        var rss = (last.Rss - first.Rss) / MiB;
        var heap = (last.Heap - first.Heap) / MiB;
        return string.Create(CultureInfo.InvariantCulture,
            $"soak: RSS {rss:+0.0;-0.0;+0.0} MiB from minute {first.Minute} to minute {last.Minute}, heap {heap:+0.0;-0.0;+0.0} MiB");
    }

    /// <summary>
    /// "soak: minute 10 to minute N: RSS A-B MiB, private anonymous C-D MiB (+Z), heap E-F MiB": the range each
    /// figure moved in from the settled minute on. RSS also counts file-backed pages (the loaded code, mapped files)
    /// that the kernel drops and reads back as the machine's memory comes and goes; the private anonymous memory is
    /// the process's own.
    /// </summary>
    public string Bands(int fromMinute = 10)
    {
        var last = _samples.Count == 0 ? null : _samples[^1];
        var first = _samples.FirstOrDefault(s => s.Minute >= fromMinute) ?? (_samples.Count == 0 ? null : _samples[0]);
        if (first == null || last == null)
        {
            return "soak: no samples";
        }

        if (first.Minute > last.Minute)
        {
            first = _samples[0];
        }

        var settled = _samples.Where(s => s.Minute >= first.Minute).ToList();
        return string.Create(CultureInfo.InvariantCulture,
            $"soak: minute {first.Minute} to minute {last.Minute}: RSS {settled.Min(s => s.Rss) / MiB:0.0}-{settled.Max(s => s.Rss) / MiB:0.0} MiB, private anonymous {settled.Min(s => s.Anonymous) / MiB:0.0}-{settled.Max(s => s.Anonymous) / MiB:0.0} MiB ({(last.Anonymous - first.Anonymous) / MiB:+0.0;-0.0;+0.0}), heap {settled.Min(s => s.Heap) / MiB:0.0}-{settled.Max(s => s.Heap) / MiB:0.0} MiB");
    }

    /// <summary>A number from this process's status file (Linux), 0 elsewhere.</summary>
    private static long ProcessStatus(string field)
    {
        try
        {
            foreach (var row in File.ReadLines("/proc/self/status"))
            {
                if (row.StartsWith(field, StringComparison.Ordinal))
                {
                    return long.TryParse(row.AsSpan(field.Length).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return 0;
    }

    /// <summary>Resident and private anonymous bytes of this process (Linux's own figures; the working set elsewhere).</summary>
    public static (long Rss, long Anonymous) ProcessMemory()
    {
        try
        {
            long rss = 0, anon = 0;
            foreach (var row in File.ReadLines("/proc/self/status"))
            {
                if (row.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    rss = Kilobytes(row);
                }
                else if (row.StartsWith("RssAnon:", StringComparison.Ordinal))
                {
                    anon = Kilobytes(row);
                }
            }

            if (rss > 0)
            {
                return (rss, anon);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        var working = Environment.WorkingSet;
        return (working, working);
    }

    private static long Kilobytes(string row)
    {
        var digits = row.AsSpan(row.IndexOf(':') + 1).Trim();
        var space = digits.IndexOf(' ');
        if (space > 0)
        {
            digits = digits[..space];
        }

        return long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var kb) ? kb * 1024 : 0;
    }
}
