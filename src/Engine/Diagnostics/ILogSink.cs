namespace Zoo.Engine;

/// <summary>Receives every log line at or above its level. Sinks must be thread-safe.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
