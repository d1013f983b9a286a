namespace Zoo.Engine;

/// <summary>
/// Appends log lines to a file, rotated to one older file ("&lt;file&gt;.1") at <see cref="MaxBytes"/>. A file that
/// cannot be written turns the sink off with one console line.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The size at which the log file is rotated.</summary>
    public const long MaxBytes = 4L * 1024 * 1024;

    private readonly object _gate = new();
    private AppendOnlyFile? _file;

    public FileLogSink(string path, long maxBytes = MaxBytes)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            _file = new AppendOnlyFile(full, maxBytes, movedTo =>
                Console.Error.WriteLine($"[warn] Log file {full} could not be opened; moved it aside to {movedTo} and started a new one."));
        }
        catch (Exception e) when (DataPaths.IsIoFailure(e))
        {
            TurnOff(path, e);
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            if (_file is null)
            {
                return;
            }

            try
            {
                _file.AppendLine($"{entry.TimeUtc:O} {ConsoleLogSink.Prefix(entry.Level)}{entry.Message}");
            }
            catch (Exception e) when (DataPaths.IsIoFailure(e))
            {
                TurnOff(_file.Path, e);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file = null;
        }
    }

    private void TurnOff(string path, Exception e)
    {
        _file = null;
        Console.Error.WriteLine($"[warn] Log file {path} cannot be written ({e.Message}); logging to the console only.");
    }
}
