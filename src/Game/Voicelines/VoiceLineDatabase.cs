using Zoo.Engine;
using Zoo.Engine.Audio;

namespace Veltrane.Voicelines;

/// <summary>The clips of every prompt in every voice.</summary>
public sealed class VoiceLineDatabase
{
    private readonly Dictionary<(string Voice, VoicePrompt Prompt), AudioClip> _clips = new();
    private readonly HashSet<(string Voice, VoicePrompt Prompt)> _reported = new();

    public int Count => _clips.Count;

    public void Add(string voiceID, VoicePrompt prompt, AudioClip clip) => _clips[(voiceID, prompt)] = clip;

    public void Initialize()
    {
    }

    /// <summary>The clip of the prompt in the voice, or null (with one debug line per prompt and voice).</summary>
    public AudioClip? GetClip(VoicePrompt prompt, string voiceID, bool isAsshole)
    {
        var key = (voiceID, prompt);
        if (_clips.TryGetValue(key, out var clip))
        {
            return clip;
        }

        if (_reported.Add(key))
        {
            Log.Info($"[VoiceLineDatabase] No clip for \"{prompt}\" in the voice \"{voiceID}\"; the line stays silent.");
        }

        return null;
    }
}
