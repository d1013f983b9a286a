namespace Zoo.Tools.Speech;

/// <summary>How the service speaks one voice id: the espeak-ng voice, its pitch (0-99) and its speed (words a minute).</summary>
public sealed record SpeechVoice(string Id, string EspeakVoice, int Pitch, int WordsPerMinute)
{
    /// <summary>The zoo's four voices, told apart by their espeak-ng variant, pitch and pace.</summary>
    public static readonly IReadOnlyList<SpeechVoice> Zoo = new[]
    {
        new SpeechVoice("Man1", "en-us+m3", 35, 160),
        new SpeechVoice("Man2", "en-gb+m1", 50, 175),
        new SpeechVoice("Woman1", "en-us+f3", 60, 165),
        new SpeechVoice("Woman2", "en-gb+f4", 75, 180),
    };
}
