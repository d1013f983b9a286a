/*
 * Writes each entry to standard error under a lock held per sink, so concurrent calls take turns.
 */
namespace Zoo.Engine;

/// <summary>Writes log lines to standard error with their level.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            Console.Error.WriteLine($"{Prefix(entry.Level)}{entry.Message}");
        }
    }

    /// <summary>
    /// Also used by FileLogSink; levels other than Warning and Error get the info prefix.
    /// </summary>
    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warn] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };
}
