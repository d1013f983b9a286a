/*
 * Collects log entries in a locked list; captures nest through Outer, the chain Log.Write walks,
 * so a line written inside an inner capture reaches the outer ones too.
 */
namespace Zoo.Engine;

/// <summary>A capturing sink for tests; see <see cref="Log.Capture"/>.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly Action<LogCapture?> _restore;

    internal LogCapture(LogCapture? outer, Action<LogCapture?> restore)
    {
        Outer = outer;
        _restore = restore;
    }

    internal LogCapture? Outer { get; }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
            {
                // Copied under the lock, so a caller can enumerate the result while other threads
                // write; later lines don't appear in it.
                return _entries.ToArray();
            }
        }
    }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public IEnumerable<string> Warnings => Messages(LogLevel.Warning);

    public IEnumerable<string> Errors => Messages(LogLevel.Error);

    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public int Count(string fragment) => Entries.Count(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Write(in LogEntry entry)
    {
        lock (_entries)
        {
            _entries.Add(entry);
        }
    }

    /// <summary>
    /// Makes the outer capture current again on the disposing flow, so dispose nested captures
    /// innermost first. Entries stay readable afterwards.
    /// </summary>
    public void Dispose() => _restore(Outer);
}
