using Veltrane.Voicelines;
using Zoo.Engine.Audio;

namespace Zoo.Content.Sounds;

/// <summary>
/// The characters' voices and, until recorded lines exist, a babble clip per prompt and voice: syllable-shaped
/// voiced bursts at the voice's pitch with a hissed consonant now and then, the same for every run.
/// </summary>
public static class ZooVoices
{
    public const int SampleRate = 22050;

    public static readonly (string Id, bool IsMale, float Pitch)[] Voices =
    {
        ("Man1", true, 115f), ("Man2", true, 135f), ("Woman1", false, 210f), ("Woman2", false, 240f),
    };

    /// <summary>Every prompt the characters speak: the whole <see cref="VoicePrompt"/> table.</summary>
    public static IReadOnlyList<VoicePrompt> Prompts { get; } = Enum.GetValues<VoicePrompt>();

    /// <summary>Sets the manager's voices and fills its database with the babble clips.</summary>
    public static void Fill(ActorVoicelineManager manager)
    {
        manager.voices.Clear();
        foreach (var (id, male, _) in Voices)
        {
            manager.voices.Add(new VoiceClass { voiceID = id, isMale = male });
        }

        var clips = Clips.Value;
        for (var v = 0; v < Voices.Length; v++)
        {
            for (var p = 0; p < Prompts.Count; p++)
            {
                manager.voiceLineDatabase.Add(Voices[v].Id, Prompts[p], clips[v * Prompts.Count + p]);
            }
        }
    }

    // The babble clips are the same for every run and only ever read, so they are made once per process (by voice,
    // then prompt) instead of at every zoo load.
    private static readonly Lazy<AudioClip[]> Clips = new(() =>
    {
        var clips = new AudioClip[Voices.Length * Prompts.Count];
        for (var v = 0; v < Voices.Length; v++)
        {
            var (id, _, pitch) = Voices[v];
            for (var p = 0; p < Prompts.Count; p++)
            {
                var prompt = Prompts[p];
                var name = prompt.ToString();
                clips[v * Prompts.Count + p] = Babble(id + "/" + name, pitch, Seed(id, name), Syllables(prompt));
            }
        }

        return clips;
    });

    /// <summary>A babble of <paramref name="syllables"/> syllables around the pitch <paramref name="f0"/> (Hz).</summary>
    public static AudioClip Babble(string name, float f0, int seed, int syllables)
    {
        var random = new Random(seed);
        var lengths = new float[syllables];
        var total = 0.1f;
        for (var i = 0; i < syllables; i++)
        {
            lengths[i] = 0.12f + (float)random.NextDouble() * 0.14f;
            total += lengths[i] + 0.03f + (float)random.NextDouble() * 0.05f;
        }

        var frames = (int)(total * SampleRate);
        var data = new float[frames];
        var at = (int)(0.05f * SampleRate);
        var phase = 0.0;
        var noise = new Random(seed ^ 0x5bd1e995);
        for (var s = 0; s < syllables && at < frames; s++)
        {
            var length = (int)(lengths[s] * SampleRate);
            var pitch = f0 * (0.9f + (float)random.NextDouble() * 0.25f);
            var vowel = random.Next(4); // how bright the vowel is: more upper harmonics
            var consonant = (int)(random.NextDouble() < 0.45 ? 0.035f * SampleRate : 0);
            for (var i = 0; i < consonant && at + i < frames; i++)
            {
                data[at + i] = ((float)noise.NextDouble() * 2f - 1f) * 0.12f * (1f - (float)i / consonant);
            }

            at += consonant;
            for (var i = 0; i < length && at + i < frames; i++)
            {
                var t = (float)i / length;
                var envelope = MathF.Sin(MathF.PI * t) * (t < 0.1f ? t / 0.1f : 1f);
                var glide = 1f + 0.08f * (0.5f - t);
                phase += 2.0 * Math.PI * pitch * glide / SampleRate;
                var v = Math.Sin(phase) + 0.5 * Math.Sin(2 * phase) + 0.3 * Math.Sin(3 * phase);
                for (var h = 0; h < vowel; h++)
                {
                    v += 0.25 * Math.Sin((5 + 2 * h) * phase);
                }

                data[at + i] += (float)(v * 0.22 * envelope);
            }

            at += length + (int)((0.03f + (float)random.NextDouble() * 0.05f) * SampleRate);
        }

        var clip = new AudioClip(name, frames, 1, SampleRate);
        clip.SetData(data, 0);
        return clip;
    }

    private static int Syllables(VoicePrompt prompt) => prompt switch
    {
        VoicePrompt.ShortReact => 1,
        VoicePrompt.Moan => 2,
        _ => 3 + (Seed("", prompt.ToString()) & 3),
    };

    private static int Seed(string voice, string prompt)
    {
        var hash = 17;
        foreach (var c in voice + "|" + prompt)
        {
            hash = unchecked(hash * 31 + c);
        }

        return hash & 0x7fffffff;
    }
}
