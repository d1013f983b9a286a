using System.Collections.Immutable;

namespace Zoo.Engine;

/// <summary>
/// The engine-wide log. Global sinks (console, file) see every line; capturing sinks opened with
/// <see cref="Capture"/> see only the lines written on their own asynchronous flow, so tests that run
/// side by side each read their own lines.
/// </summary>
public static class Log
{
    private static ImmutableArray<ILogSink> _sinks = ImmutableArray<ILogSink>.Empty;
    private static readonly AsyncLocal<LogCapture?> CurrentCapture = new();

    /// <summary>Lines below this level are dropped before they reach any sink.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void AddSink(ILogSink sink) => ImmutableInterlocked.Update(ref _sinks, s => s.Add(sink));

    public static void RemoveSink(ILogSink sink) => ImmutableInterlocked.Update(ref _sinks, s => s.Remove(sink));

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception with the context it happened in, as one error line.</summary>
    public static void Exception(Exception exception, string context) =>
        Write(LogLevel.Error, $"{context}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        var entry = new LogEntry(level, message, DateTime.UtcNow);
        foreach (var sink in _sinks)
        {
            sink.Write(entry);
        }

        for (var capture = CurrentCapture.Value; capture != null; capture = capture.Outer)
        {
            capture.Write(entry);
        }
    }

    /// <summary>
    /// Starts capturing the lines written on this flow (and flows started from it) until the capture is disposed.
    /// </summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(CurrentCapture.Value, c => CurrentCapture.Value = c);
        CurrentCapture.Value = capture;
        return capture;
    }
}
