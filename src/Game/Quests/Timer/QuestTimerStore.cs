using System.Globalization;
using Zoo.Engine;

namespace Quests;

/// <summary>
/// Reads and writes the stored cooldown end ("QuestTimer": the decimal text of UTC Unix seconds, "0" for none).
/// A stored value that is not such a number is logged, replaced by "0" and read as no cooldown.
/// </summary>
public static class QuestTimerStore
{
    public const string Key = "QuestTimer";

    private const string WrongType = "\u0000";

    /// <summary>The stored end; 0 when none, absent or unusable.</summary>
    public static long ReadEndTime(SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!settings.HasKey(Key))
        {
            return 0;
        }

        var text = settings.GetString(Key, WrongType);
        if (text != WrongType && long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var end))
        {
            return end;
        }

        var shown = text == WrongType ? "a value that is not text" : $"'{Shorten(text)}'";
        Log.Warning($"[QuestTimer] The stored cooldown end is {shown}, not a number; the cooldown is dropped.");
        WriteEndTime(settings, 0);
        return 0;
    }

    public static void WriteEndTime(SettingsStore settings, long endTime)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.SetString(Key, endTime.ToString(CultureInfo.InvariantCulture));
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
