using System.Collections;
using Quests;
using VLQ;
using Zoo.Engine;

namespace Veltrane.Zoo;

/// <summary>A short spoken answer of the elephant: one of several texts, drawn at random, in one mood.</summary>
public sealed class TaskReaction
{
    public string[] Texts { get; set; } = Array.Empty<string>();

    public Mood Mood { get; set; }

    /// <summary>A routine that speaks one of the texts and ends when the speech has finished; no texts say nothing.</summary>
    public IEnumerator React(IElephantSpeech elephantSpeakManager)
    {
        ArgumentNullException.ThrowIfNull(elephantSpeakManager);
        var texts = Texts;
        if (texts == null || texts.Length == 0)
        {
            yield break;
        }

        var index = Utilities.RandomBetween((0, texts.Length));
        yield return elephantSpeakManager.SpeakPhraseCoroutine(texts[index], Mood);
    }
}
