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

    private static Values Masked => OrvantaRun.Current.Redaction;

    public static void AddSecret(string? value) => Add(Masked, ref Masked.Secrets, value);

    public static void AddIdentifier(string? value) => Add(Masked, ref Masked.Identifiers, value);

    /// <summary>The text with every secret masked.</summary>
    public static string MaskSecrets(string? text) => Replace(text ?? string.Empty, Volatile.Read(ref Masked.Secrets));

    /// <summary>The text with every secret and identifier masked.</summary>
    public static string ForLog(string? text)
    {
        var masked = Masked;
        return Replace(Replace(text ?? string.Empty, Volatile.Read(ref masked.Secrets)), Volatile.Read(ref masked.Identifiers));
    }

    public static void Info(string message) => Log.Info(ForLog(message));

    public static void Warning(string message) => Log.Warning(ForLog(message));

    public static void Error(string message) => Log.Error(ForLog(message));

    private static void Add(Values masked, ref string[] list, string? value)
    {
        if (string.IsNullOrEmpty(value) || value.Length < MinimumLength)
        {
            return;
        }

        lock (masked.Gate)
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

    /// <summary>The values one run masks.</summary>
    internal sealed class Values
    {
        internal readonly object Gate = new();
        internal string[] Secrets = Array.Empty<string>();
        internal string[] Identifiers = Array.Empty<string>();
    }
}
