using System.Text;
using System.Text.Json;
using Zoo.Engine;

namespace OrvantaSpace;

/// <summary>
/// Turns the engine's uncaught exceptions into the SDK's "exception" events: one per distinct exception within a
/// 5 s window, with the scene, message, stack trace and build number. The list of exceptions seen in the window is
/// capped, and an exception raised while one is being sent does not come back into the hook.
/// </summary>
public sealed class OrvantaDebug : IOrvantaExceptionHook
{
    /// <summary>The event's name toward the publisher.</summary>
    public const string EventName = "exception";

    /// <summary>The longest scene, message and stack trace together, in characters.</summary>
    public const int MaxLength = 9000;

    /// <summary>The window within which a repeated exception is not reported again, in real seconds.</summary>
    public const float WindowSeconds = 5f;

    /// <summary>The most exceptions remembered in one window; past it the oldest is forgotten.</summary>
    public const int MaxRemembered = 64;

    internal float _lastEventTimestamp;
    internal readonly List<ExceptionRecord> _exceptionList = new();

    private FailureLog? _subscribed;
    private bool _sending;

    private static GameHost? Host => OrvantaManager.Environment?.Host;

    public void Subscribe()
    {
        var failures = Host?.Failures;
        if (failures is null || ReferenceEquals(failures, _subscribed))
        {
            return;
        }

        Unsubscribe();
        failures.ExceptionLogged += OnExceptionLogged;
        _subscribed = failures;
    }

    public void Unsubscribe()
    {
        if (_subscribed is not null)
        {
            _subscribed.ExceptionLogged -= OnExceptionLogged;
            _subscribed = null;
        }
    }

    public void LogException(string exception, string stackTrace) => LogCallback(exception, stackTrace, LogKind.Exception);

    public enum LogKind
    {
        Log,
        Warning,
        Error,
        Exception,
    }

    /// <summary>The log-message handler: only exceptions are reported.</summary>
    public void LogCallback(string? condition, string? stackTrace, LogKind type)
    {
        if (type != LogKind.Exception || _sending)
        {
            return;
        }

        var host = Host;
        var now = (float)(host?.Time.RealtimeSinceStartup ?? 0);
        var scene = host?.Scenes.Active?.Name ?? string.Empty;
        condition ??= string.Empty;
        stackTrace ??= string.Empty;
        Cut(scene, ref condition, ref stackTrace);

        var record = new ExceptionRecord(scene, condition, stackTrace, OrvantaManager.buildVersionCode);
        var seen = _exceptionList.Exists(r => r.scene == record.scene && r.exception == record.exception && r.stackTrace == record.stackTrace);
        if (!seen)
        {
            if (_exceptionList.Count >= MaxRemembered)
            {
                _exceptionList.RemoveAt(0);
            }

            _exceptionList.Add(record);
        }

        var elapsed = now - _lastEventTimestamp;
        if (seen && elapsed <= WindowSeconds)
        {
            return;
        }

        _sending = true;
        try
        {
            Orvanta.SendEvent(EventName, record.ToJson());
        }
        catch (Exception e)
        {
            Log.Error("[Orvanta] Sending an exception event failed: " + e.Message);
        }
        finally
        {
            _sending = false;
        }

        if (elapsed > WindowSeconds)
        {
            _exceptionList.Clear();
        }

        _lastEventTimestamp = now;
    }

    /// <summary>Cuts the message or the stack trace so that the three texts stay within <see cref="MaxLength"/>.</summary>
    internal static void Cut(string scene, ref string condition, ref string stackTrace)
    {
        if (scene.Length + condition.Length + stackTrace.Length <= MaxLength)
        {
            return;
        }

        var room = MaxLength - scene.Length;
        if (room - condition.Length <= 0)
        {
            condition = condition[..Math.Max(room, 0)];
            stackTrace = string.Empty;
        }
        else
        {
            stackTrace = stackTrace[..(room - condition.Length)];
        }
    }

    private void OnExceptionLogged(string message, string stackTrace) => LogCallback(message, stackTrace, LogKind.Exception);

    /// <summary>One exception as the event's context.</summary>
    public sealed record ExceptionRecord(string scene, string exception, string stackTrace, string build)
    {
        public string ToJson()
        {
            using var buffer = new MemoryStream(256);
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("scene", scene);
                w.WriteString("exception", exception);
                w.WriteString("stackTrace", stackTrace);
                w.WriteString("build", build);
                w.WriteEndObject();
            }

            return Encoding.UTF8.GetString(buffer.ToArray());
        }
    }
}
