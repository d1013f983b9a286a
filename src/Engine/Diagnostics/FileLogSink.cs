namespace Zoo.Engine;

/// <summary>Appends log lines to a file. A file that cannot be opened turns the sink off with one console line.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private StreamWriter? _writer;

    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[warn] Log file {path} cannot be written ({e.Message}); logging to the console only.");
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            _writer?.WriteLine($"{entry.TimeUtc:O} {ConsoleLogSink.Prefix(entry.Level)}{entry.Message}");
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
