using System.Runtime.CompilerServices;

namespace Zoo.Engine;

/// <summary>
/// Logs the failures of code that runs every frame without flooding the log: the first failure of a source's
/// step is logged with its stack, later ones are counted and summed up in at most one line a second (of unscaled
/// time) while they go on.
/// </summary>
public sealed class FailureLog
{
    /// <summary>The longest gap between two summary lines of one source's step, in seconds.</summary>
    public const float SummaryInterval = 1f;

    private readonly GameTime _time;
    private readonly ConditionalWeakTable<object, Dictionary<string, Entry>> _entries = new();

    public FailureLog(GameTime time) => _time = time;

    /// <summary>
    /// Raised on the main thread for every failure reported, logged line or not, with the failure's text and its
    /// stack trace (the engine's uncaught exceptions, for crash reporting).
    /// </summary>
    public event Action<string, string>? ExceptionLogged;

    public void Report(object source, string step, string what, Exception exception)
    {
        ArgumentNullException.ThrowIfNull(source);
        ExceptionLogged?.Invoke($"{what}: {exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? string.Empty);
        var steps = _entries.GetOrCreateValue(source);
        var now = _time.UnscaledTime;
        if (!steps.TryGetValue(step, out var entry))
        {
            steps[step] = new Entry { LastLine = now };
            Log.Exception(exception, what);
            return;
        }

        entry.Count++;
        if (now - entry.LastLine >= SummaryInterval)
        {
            Log.Error($"{what} {entry.Count} more time{(entry.Count == 1 ? string.Empty : "s")} since the last report (last: {exception.GetType().Name}: {exception.Message})");
            entry.Count = 0;
            entry.LastLine = now;
        }
    }

    private sealed class Entry
    {
        public int Count { get; set; }

        public float LastLine { get; set; }
    }
}
