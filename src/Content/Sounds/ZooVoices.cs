using Veltrane.Voicelines;
using Zoo.Engine;
using Zoo.Engine.Audio;

namespace Zoo.Content.Sounds;

/// <summary>
/// The characters' voices and their lines: the input file "Voicelines/VoiceLines.txt" lists every line as
/// "prompt&amp;text", and the clip generation tool has spoken each line in each voice into
/// "Voicelines/&lt;text&gt;&lt;voice&gt;.mp3" (its file name rule). Both ship inside this assembly; the database's rows
/// are built from them by the same rule, so rows and files agree. Clips are decoded on their first use.
/// </summary>
public static class ZooVoices
{
    public const int SampleRate = 22050;
    public const string InputFileName = "VoiceLines.txt";
    public const string ResourceFolder = "Voicelines/";

    /// <summary>The mixer group of the characters' voices, and the SWAT officers' group under it (their radio voice).</summary>
    public const string VoiceGroup = "Voices";
    public const string SwatVoiceGroup = "SWAT Voices";

    public static readonly (string Id, bool IsMale, float Pitch)[] Voices =
    {
        ("Man1", true, 115f), ("Man2", true, 135f), ("Woman1", false, 210f), ("Woman2", false, 240f),
    };

    /// <summary>Every prompt the characters speak: the whole <see cref="VoicePrompt"/> table; each has lines and a clip in every voice.</summary>
    public static IReadOnlyList<VoicePrompt> Prompts { get; } = Enum.GetValues<VoicePrompt>();

    /// <summary>The voice groups of the host's mixer, made on the first zoo load and reused by later ones.</summary>
    public static (AudioMixerGroup Voice, AudioMixerGroup Swat) MixerGroups(AudioMixer mixer)
    {
        var voice = mixer.Groups.FirstOrDefault(g => g.Path == mixer.Master.Name + "/" + VoiceGroup) ?? mixer.CreateGroup(VoiceGroup);
        var swat = mixer.Groups.FirstOrDefault(g => g.Parent == voice && g.Name == SwatVoiceGroup) ?? mixer.CreateGroup(SwatVoiceGroup, voice);
        return (voice, swat);
    }

    /// <summary>The voices as the manager and the generation tool take them.</summary>
    public static IEnumerable<VoiceClass> VoiceClasses() =>
        Voices.Select(v => new VoiceClass { voiceID = v.Id, isMale = v.IsMale });

    /// <summary>The shipped input file's lines by prompt (empty, with one warning, when it is missing).</summary>
    public static Dictionary<string, List<string>> Lines()
    {
        var text = ReadText(ResourceFolder + InputFileName);
        if (text == null)
        {
            Log.Warning($"[ZooVoices] The voice-line list {InputFileName} is missing; the characters stay silent.");
            return new Dictionary<string, List<string>>();
        }

        return VoicelineBatchGenerator.ParseVoiceLines(text, InputFileName);
    }

    /// <summary>Sets the manager's voices and fills its database with a row per line and voice whose clip ships.</summary>
    public static void Fill(ActorVoicelineManager manager)
    {
        manager.voices.Clear();
        manager.voices.AddRange(VoiceClasses());
        manager.voiceLineDatabase.voiceLines.Clear();
        manager.voiceLineDatabase.voiceLines.AddRange(Rows(Lines()));
        manager.voiceLineDatabase.Initialize();
        _ = WarmUp();
    }

    // The shipped clips by file name, each decoded once for the run (on its first use, or by the warm-up); like the
    // content's shared materials, built once and never changed.
    private static readonly Lazy<IReadOnlyDictionary<string, Lazy<AudioClip?>>> Clips = new(() =>
        typeof(ZooVoices).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(ResourceFolder, StringComparison.Ordinal) && n.EndsWith(".mp3", StringComparison.Ordinal))
            .Select(n => n[ResourceFolder.Length..])
            .ToDictionary(f => f, f => new Lazy<AudioClip?>(() => LoadClip(f), LazyThreadSafetyMode.ExecutionAndPublication), StringComparer.Ordinal));

    private static readonly Lazy<Task> Warm = new(() => Task.Run(() => Parallel.ForEach(Clips.Value.Values, clip => _ = clip.Value)));

    /// <summary>
    /// Decodes every shipped clip on worker threads, once for the run, so that no line's first use decodes on the main
    /// thread; a line asked for before its clip is ready decodes it there.
    /// </summary>
    public static Task WarmUp() => Warm.Value;

    /// <summary>The rows of the lines in every voice, by the clip file name rule; a voice with missing clips is named once.</summary>
    public static List<VoiceLineEntry> Rows(Dictionary<string, List<string>> lines)
    {
        var shipped = Clips.Value;
        var rows = new List<VoiceLineEntry>();
        foreach (var (id, _, _) in Voices)
        {
            var missing = 0;
            foreach (var (prompt, texts) in lines)
            {
                foreach (var text in texts)
                {
                    var file = VoicelineBatchGenerator.ClipFileName(text, id);
                    if (!shipped.TryGetValue(file, out var clip))
                    {
                        missing++;
                        continue;
                    }

                    rows.Add(new VoiceLineEntry(id, prompt, () => clip.Value));
                }
            }

            if (missing > 0)
            {
                Log.Warning($"[ZooVoices] {missing} lines have no clip in the voice {id}; regenerate the clips (README, Voice lines).");
            }
        }

        return rows;
    }

    /// <summary>Decodes one shipped clip; a missing or corrupt one logs one line and gives none (its line is silent).</summary>
    public static AudioClip? LoadClip(string file)
    {
        using var stream = typeof(ZooVoices).Assembly.GetManifestResourceStream(ResourceFolder + file);
        if (stream == null)
        {
            Log.Warning($"[ZooVoices] The clip {file} is missing; its line stays silent.");
            return null;
        }

        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        try
        {
            return AudioClip.FromBytes(Path.GetFileNameWithoutExtension(file), bytes);
        }
        catch (FormatException e)
        {
            Log.Warning($"[ZooVoices] The clip {file} cannot be decoded ({e.Message}); its line stays silent.");
            return null;
        }
    }

    private static string? ReadText(string resource)
    {
        using var stream = typeof(ZooVoices).Assembly.GetManifestResourceStream(resource);
        if (stream == null)
        {
            return null;
        }

        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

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
}
