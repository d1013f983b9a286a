using Zoo.Engine;

namespace OrvantaSpace;

/// <summary>
/// Keeps secrets and identifiers out of the SDK's log lines and events. Secrets (the app token, the SDK keys
/// of the remote configuration) are masked in log lines and event contexts; identifiers (device id,
/// advertising id, game id) are masked in log lines only, since events carry them by design.
/// </summary>
public static class OrvantaRedaction
{
    /// <summary>What a masked value is replaced by.</summary>
    public const string Mask = "[redacted]";

    private const int MinimumLength = 4;

    private static readonly object Gate = new();
    private static string[] _secrets = Array.Empty<string>();
    private static string[] _identifiers = Array.Empty<string>();

    public static void AddSecret(string? value) => Add(ref _secrets, value);

    public static void AddIdentifier(string? value) => Add(ref _identifiers, value);

    /// <summary>The text with every secret masked.</summary>
    public static string MaskSecrets(string? text) => Replace(text ?? string.Empty, Volatile.Read(ref _secrets));

    /// <summary>The text with every secret and identifier masked.</summary>
    public static string ForLog(string? text) =>
        Replace(Replace(text ?? string.Empty, Volatile.Read(ref _secrets)), Volatile.Read(ref _identifiers));

    public static void Info(string message) => Log.Info(ForLog(message));

    public static void Warning(string message) => Log.Warning(ForLog(message));

    public static void Error(string message) => Log.Error(ForLog(message));

    internal static void Reset()
    {
        lock (Gate)
        {
            _secrets = Array.Empty<string>();
            _identifiers = Array.Empty<string>();
        }
    }

    private static void Add(ref string[] list, string? value)
    {
        if (string.IsNullOrEmpty(value) || value.Length < MinimumLength)
        {
            return;
        }

        lock (Gate)
        {
            if (Array.IndexOf(list, value) >= 0)
            {
                return;
            }

            // Longer values first, so a value that contains another is masked whole.
            var next = list.Append(value).OrderByDescending(s => s.Length).ToArray();
            Volatile.Write(ref list, next);
        }
    }

    private static string Replace(string text, string[] values)
    {
        if (text.Length == 0)
        {
            return text;
        }

        foreach (var value in values)
        {
            if (text.Contains(value, StringComparison.OrdinalIgnoreCase))
            {
                text = text.Replace(value, Mask, StringComparison.OrdinalIgnoreCase);
            }

            // The escaped form is what appears inside addresses.
            var escaped = Uri.EscapeDataString(value);
            if (!ReferenceEquals(escaped, value) && escaped != value && text.Contains(escaped, StringComparison.OrdinalIgnoreCase))
            {
                text = text.Replace(escaped, Mask, StringComparison.OrdinalIgnoreCase);
            }
        }

        return text;
    }
}
