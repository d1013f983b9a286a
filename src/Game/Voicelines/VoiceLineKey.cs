/*
 * Matches prompt and voice ordinally, so case counts and a lookup succeeds only if the caller
 * normalised the prompt as it was for the stored key; nothing is normalised here. The operators
 * and the object overload end in the typed Equals, and the hash reads the same three values, so
 * equal keys hash alike.
 */
namespace Veltrane.Voicelines;

/// <summary>The index key of the voice-line database: the normalised prompt, the rude flag and the voice.</summary>
public readonly struct VoiceLineKey : IEquatable<VoiceLineKey>
{
    public VoiceLineKey(string normalizedPrompt, bool isAsshole, string voiceID)
    {
        NormalizedPrompt = normalizedPrompt;
        IsAsshole = isAsshole;
        VoiceID = voiceID;
    }

    public string NormalizedPrompt { get; }

    public bool IsAsshole { get; }

    public string VoiceID { get; }

    public bool Equals(VoiceLineKey other) =>
        string.Equals(NormalizedPrompt, other.NormalizedPrompt, StringComparison.Ordinal)
        && IsAsshole == other.IsAsshole
        && string.Equals(VoiceID, other.VoiceID, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is VoiceLineKey other && Equals(other);

    public override int GetHashCode()
    {
        // Overflow simply wraps. The null checks cover default(VoiceLineKey), whose strings are
        // null because no constructor ran.
        unchecked
        {
            var hash = 17 * 23 + (NormalizedPrompt == null ? 0 : StringComparer.Ordinal.GetHashCode(NormalizedPrompt));
            hash = hash * 23 + (IsAsshole ? 1 : 0);
            return hash * 23 + (VoiceID == null ? 0 : StringComparer.Ordinal.GetHashCode(VoiceID));
        }
    }

    public static bool operator ==(VoiceLineKey left, VoiceLineKey right) => left.Equals(right);

    public static bool operator !=(VoiceLineKey left, VoiceLineKey right) => !left.Equals(right);
}
