using System.Collections;

namespace Quests;

/// <summary>
/// The elephant's speech as quests use it. <see cref="SpeakPhraseCoroutine"/> returns a step-wise routine that
/// callers run nested in their own routine and wait on: it stops whatever the elephant was saying and empties
/// its label; a null, empty or blank phrase ends at once; otherwise it shows and speaks the phrase and ends
/// one second after the speech has finished.
/// </summary>
public interface IElephantSpeech
{
    IEnumerator SpeakPhraseCoroutine(string? phrase, Mood mood);
}
