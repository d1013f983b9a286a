using System.Globalization;

namespace Quests;

/// <summary>The cooldown countdown text: "1d:03h" with whole days, "5m:07s" under an hour, else "2h:05m".</summary>
public static class QuestCountdownFormat
{
    /// <summary>Formats the remaining seconds; a negative remainder (the end has just passed) shows as zero.</summary>
    public static string Format(long remainingSeconds)
    {
        var span = TimeSpan.FromSeconds(Math.Clamp(remainingSeconds, 0, (long)TimeSpan.MaxValue.TotalSeconds - 1));
        if (span.Days >= 1)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0}d:{1:D2}h", span.Days, span.Hours);
        }

        if (span.Hours <= 0)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0}m:{1:D2}s", span.Minutes, span.Seconds);
        }

        return string.Format(CultureInfo.InvariantCulture, "{0}h:{1:D2}m", span.Hours, span.Minutes);
    }
}
