using VLQ;
using Zoo.Engine;
using Zoo.Engine.Audio;

namespace Veltrane.Voicelines;

/// <summary>
/// Every spoken clip of the zoo's characters: which clip does voice V say for prompt P. Lookups forgive case,
/// surrounding blanks, trailing full stops and a copy suffix; of several clips under one prompt, voice and rude
/// flag one is drawn at random, never the same one twice in a row for that key.
/// </summary>
public sealed class VoiceLineDatabase
{
    public const string CopySuffix = "(Clone)";
    public const string ItemSuffix = ". It is not your item, it is an item that player can use on you or put on you";

    /// <summary>Prompts with no clips of their own that fall back to another prompt's clips.</summary>
    public static readonly IReadOnlyDictionary<string, string> PromptMappings =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
        {
            ["player took off your"] = "player took off an item of your clothing",
        };

    /// <summary>The authored rows, in authoring order.</summary>
    public List<VoiceLineEntry> voiceLines = new();

    private Dictionary<VoiceLineKey, List<VoiceLineEntry>> voiceLineDict = new();
    private Dictionary<VoiceLineKey, VoiceLineEntry> lastEntries = new();

    // Draws an index in [0, count); the running game's random source unless a test hands one in.
    private readonly Func<int, int> _draw;

    public VoiceLineDatabase(Func<int, int>? draw = null) => _draw = draw ?? (count => Utilities.RandomBetween((0, count)));

    /// <summary>Builds the index anew from <see cref="voiceLines"/>; the last picks are forgotten.</summary>
    public void Initialize()
    {
        voiceLineDict = new Dictionary<VoiceLineKey, List<VoiceLineEntry>>();
        lastEntries = new Dictionary<VoiceLineKey, VoiceLineEntry>();
        foreach (var entry in voiceLines)
        {
            if (string.IsNullOrEmpty(entry.voiceID) || string.IsNullOrEmpty(entry.prompt))
            {
                continue;
            }

            var key = new VoiceLineKey(NormalizePrompt(entry.prompt), entry.isAsshole, entry.voiceID);
            if (!voiceLineDict.TryGetValue(key, out var list))
            {
                voiceLineDict[key] = list = new List<VoiceLineEntry>();
            }

            list.Add(entry);
        }
    }

    /// <summary>Rows are authored, not added at run time: this adds nothing.</summary>
    public void AddVoiceLine(VoiceLineEntry entry)
    {
    }

    /// <summary>The row picked for the prompt, rude flag and voice, or null.</summary>
    public VoiceLineEntry? GetVoiceline(string? prompt, bool isAsshole, string voiceID)
    {
        if (string.IsNullOrWhiteSpace(prompt))
        {
            return null;
        }

        var normalized = NormalizePrompt(prompt);
        if (TryGetClips(normalized, isAsshole, voiceID, out var clips))
        {
            return SelectRandomClip(new VoiceLineKey(normalized, isAsshole, voiceID), clips);
        }

        var mapped = GenerateCustomPrompt(normalized);
        if (mapped.Length > 0 && TryGetClips(mapped, isAsshole, voiceID, out clips))
        {
            return SelectRandomClip(new VoiceLineKey(mapped, isAsshole, voiceID), clips);
        }

        return null;
    }

    /// <summary>Trimmed, without the copy and item suffixes, lower case, without trailing full stops.</summary>
    public static string NormalizePrompt(string prompt)
    {
        var normalized = prompt.Trim();
        normalized = Remove(normalized, CopySuffix);
        normalized = Remove(normalized, ItemSuffix);
        return normalized.ToLowerInvariant().TrimEnd('.');
    }

    private bool TryGetClips(string normalizedPrompt, bool isAsshole, string voiceID, out List<VoiceLineEntry> clips)
    {
        if (voiceID != null && voiceLineDict.TryGetValue(new VoiceLineKey(normalizedPrompt, isAsshole, voiceID), out var found))
        {
            clips = found;
            return true;
        }

        clips = null!;
        return false;
    }

    private VoiceLineEntry? SelectRandomClip(VoiceLineKey key, List<VoiceLineEntry>? clips)
    {
        if (clips == null || clips.Count == 0)
        {
            return null;
        }

        VoiceLineEntry pick;
        if (clips.Count == 1)
        {
            pick = clips[0];
        }
        else if (lastEntries.TryGetValue(key, out var last))
        {
            do
            {
                pick = clips[_draw(clips.Count)];
            }
            while (ReferenceEquals(pick, last));
        }
        else
        {
            pick = clips[_draw(clips.Count)];
        }

        lastEntries[key] = pick;
        return pick;
    }

    private static string GenerateCustomPrompt(string normalizedPrompt)
    {
        foreach (var (key, value) in PromptMappings)
        {
            if (normalizedPrompt.Contains(key, StringComparison.OrdinalIgnoreCase))
            {
                return value.ToLowerInvariant();
            }
        }

        return string.Empty;
    }

    private static string Remove(string text, string part)
    {
        int at;
        while ((at = text.IndexOf(part, StringComparison.OrdinalIgnoreCase)) >= 0)
        {
            text = text.Remove(at, part.Length);
        }

        return text;
    }
}
