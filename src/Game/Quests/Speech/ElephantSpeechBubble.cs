using System.Collections;
using Quests.StandIns;
using Zoo.Engine;

namespace Quests;

/// <summary>
/// The elephant's speech shown as text in its speech bubble: a phrase is revealed a few characters at a time; its
/// routine lasts one second after it is complete, and the line stays until it has been read, then the bubble
/// hides. A new phrase replaces the one being spoken or shown (whose routine then ends).
/// Holds the current text for the HUD to draw and logs each phrase.
/// </summary>
public sealed class ElephantSpeechBubble : Component, IElephantSpeech
{
    private int _generation;

    /// <summary>The phrase being spoken or last spoken; empty when cleared.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>How many characters of <see cref="Text"/> are revealed.</summary>
    public int VisibleCharacters { get; private set; }

    public string VisibleText => Text.Length == 0 ? string.Empty : Text[..Math.Min(VisibleCharacters, Text.Length)];

    public ElephantSpeakManager.Mood Mood { get; private set; }

    /// <summary>True from the start of a phrase until it has been fully revealed.</summary>
    public bool IsSpeaking { get; private set; }

    public float CharactersPerSecond { get; set; } = 40f;

    /// <summary>Seconds the routine lasts after the phrase has been fully revealed.</summary>
    public float HoldSeconds { get; set; } = 1f;

    /// <summary>
    /// Reading pace: a complete phrase stays shown for its length at this many characters per second (at least
    /// <see cref="HoldSeconds"/>), then the bubble hides unless another phrase has started.
    /// </summary>
    public float ReadingCharactersPerSecond { get; set; } = 16f;

    /// <summary>Seconds a complete phrase of <paramref name="length"/> characters stays shown.</summary>
    public float ReadingSeconds(int length) => MathF.Max(HoldSeconds, length / MathF.Max(1f, ReadingCharactersPerSecond));

    /// <summary>Raised whenever the shown text changes (new phrase, cleared).</summary>
    public event Action<string>? TextChanged;

    public IEnumerator SpeakPhraseCoroutine(string? phrase, ElephantSpeakManager.Mood mood) => Speak(phrase, mood);

    /// <summary>Stops the current phrase and clears the bubble.</summary>
    public void Clear()
    {
        _generation++;
        SetText(string.Empty);
    }

    private IEnumerator Speak(string? phrase, ElephantSpeakManager.Mood mood)
    {
        var generation = ++_generation;
        SetText(string.Empty);
        if (string.IsNullOrWhiteSpace(phrase))
        {
            yield break;
        }

        Mood = mood;
        SetText(phrase);
        IsSpeaking = true;
        Log.Info($"[ElephantSpeech] ({mood}) {phrase}");

        var revealed = 0f;
        while (VisibleCharacters < phrase.Length)
        {
            yield return null;
            if (generation != _generation)
            {
                yield break;
            }

            revealed += Time.DeltaTime * MathF.Max(1f, CharactersPerSecond);
            VisibleCharacters = Math.Min(phrase.Length, (int)revealed);
        }

        IsSpeaking = false;
        var held = 0f;
        while (held < HoldSeconds)
        {
            yield return null;
            if (generation != _generation)
            {
                yield break;
            }

            held += Time.DeltaTime;
        }

        // The routine ends here, so whoever waits for it goes on; the line stays until it has been read.
        _hideGeneration = generation;
        _hideIn = ReadingSeconds(phrase.Length) - held;
    }

    private int _hideGeneration = -1;
    private float _hideIn;

    protected override void OnUpdate()
    {
        if (_hideGeneration != _generation || Text.Length == 0)
        {
            return;
        }

        _hideIn -= Time.DeltaTime;
        if (_hideIn <= 0f)
        {
            _hideGeneration = -1;
            SetText(string.Empty);
        }
    }

    private void SetText(string text)
    {
        IsSpeaking = false;
        VisibleCharacters = 0;
        if (Text == text)
        {
            return;
        }

        Text = text;
        TextChanged?.Invoke(text);
    }
}
