namespace Zoo.Engine.Audio;

/// <summary>
/// Sound as PCM float samples (-1..1, channels interleaved). Sounds without a recorded file are made with
/// <see cref="Tone"/>, <see cref="Noise"/> and <see cref="Sweep"/>; <see cref="Load"/> reads a WAV or an MPEG audio
/// (MP3) file and falls back to a built-in sound with one warning when the file is missing or unreadable.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _data;

    public AudioClip(string name, int frames, int channels = 1, int frequency = 44100)
    {
        Name = name;
        Channels = Math.Clamp(channels, 1, 2);
        Frequency = Math.Max(1, frequency);
        Samples = Math.Max(0, frames);
        _data = new float[Samples * Channels];
    }

    public string Name { get; set; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Length in sample frames.</summary>
    public int Samples { get; }

    public float Length => (float)Samples / Frequency;

    /// <summary>The samples themselves (not a copy).</summary>
    public ReadOnlySpan<float> Data => _data;

    public void GetData(Span<float> destination, int offsetFrames)
    {
        var start = Math.Clamp(offsetFrames, 0, Samples) * Channels;
        _data.AsSpan(start, Math.Min(destination.Length, _data.Length - start)).CopyTo(destination);
    }

    public void SetData(ReadOnlySpan<float> samples, int offsetFrames)
    {
        var start = Math.Clamp(offsetFrames, 0, Samples) * Channels;
        var n = Math.Min(samples.Length, _data.Length - start);
        for (var i = 0; i < n; i++)
        {
            var s = samples[i];
            _data[start + i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
    }

    /// <summary>A tone with short fades at both ends (no clicks).</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.5f, Waveform wave = Waveform.Sine, int sampleRate = 44100)
    {
        var frames = Math.Max(1, (int)(seconds * sampleRate));
        var clip = new AudioClip(name, frames, 1, sampleRate);
        for (var i = 0; i < frames; i++)
        {
            var phase = (float)i * frequency / sampleRate % 1f;
            clip._data[i] = Wave(wave, phase) * volume * Envelope(i, frames, sampleRate);
        }

        return clip;
    }

    /// <summary>A pitch glide from one frequency to another.</summary>
    public static AudioClip Sweep(string name, float fromHz, float toHz, float seconds, float volume = 0.5f, Waveform wave = Waveform.Sine, int sampleRate = 44100)
    {
        var frames = Math.Max(1, (int)(seconds * sampleRate));
        var clip = new AudioClip(name, frames, 1, sampleRate);
        var phase = 0.0;
        for (var i = 0; i < frames; i++)
        {
            var f = fromHz + (toHz - fromHz) * i / frames;
            phase = (phase + f / sampleRate) % 1.0;
            clip._data[i] = Wave(wave, (float)phase) * volume * Envelope(i, frames, sampleRate);
        }

        return clip;
    }

    /// <summary>White noise, smoothed by <paramref name="smoothing"/> (0 = bright, towards 1 = dull), fading out over its length.</summary>
    public static AudioClip Noise(string name, float seconds, float volume = 0.5f, float smoothing = 0.5f, int seed = 1, int sampleRate = 44100)
    {
        var frames = Math.Max(1, (int)(seconds * sampleRate));
        var clip = new AudioClip(name, frames, 1, sampleRate);
        var random = new Random(seed);
        var s = 0f;
        var k = Math.Clamp(smoothing, 0f, 0.99f);
        for (var i = 0; i < frames; i++)
        {
            s = s * k + ((float)random.NextDouble() * 2 - 1) * (1 - k);
            var decay = 1f - (float)i / frames;
            clip._data[i] = Math.Clamp(s * volume * decay * Envelope(i, frames, sampleRate) * 2f, -1f, 1f);
        }

        return clip;
    }

    /// <summary>The sound used when a file cannot be loaded: a short soft blip.</summary>
    public static AudioClip Fallback(string name = "Fallback") => Tone(name, 660f, 0.08f, 0.3f);

    /// <summary>Reads a WAV file (PCM 8/16/24/32-bit or float) or an MP3 file; a missing or bad file logs one warning and gives <paramref name="fallback"/> or the built-in blip.</summary>
    public static AudioClip Load(string path, AudioClip? fallback = null)
    {
        var name = System.IO.Path.GetFileNameWithoutExtension(path);
        try
        {
            if (!File.Exists(path))
            {
                Log.Warning($"Sound file {path} not found; using a built-in sound.");
                return fallback ?? Fallback(name);
            }

            return FromBytes(name, File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Warning($"Sound file {path} cannot be read ({e.Message}); using a built-in sound.");
            return fallback ?? Fallback(name);
        }
    }

    /// <summary>Decodes a WAV or an MP3 file by its first bytes; throws <see cref="FormatException"/> when they are neither.</summary>
    public static AudioClip FromBytes(string name, byte[] bytes) =>
        bytes.Length >= 4 && bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) ? FromWav(name, bytes) : FromMp3(name, bytes);

    /// <summary>
    /// Decodes MPEG audio (layer I to III, as MP3 files hold it, an ID3 tag allowed); throws
    /// <see cref="FormatException"/> when the bytes hold no decodable frame.
    /// </summary>
    public static AudioClip FromMp3(string name, byte[] bytes)
    {
        try
        {
            using var mpeg = new NLayer.MpegFile(new MemoryStream(bytes, writable: false));
            var channels = mpeg.Channels;
            var rate = mpeg.SampleRate;
            if (channels is < 1 or > 2 || rate <= 0)
            {
                throw new FormatException($"unsupported MPEG audio ({channels} channels, {rate} Hz)");
            }

            var samples = new List<float>(rate * channels);
            var chunk = new float[4096 * channels];
            int read;
            while ((read = mpeg.ReadSamples(chunk, 0, chunk.Length)) > 0)
            {
                for (var i = 0; i < read; i++)
                {
                    samples.Add(chunk[i]);
                }
            }

            var frames = samples.Count / channels;
            if (frames == 0)
            {
                throw new FormatException("no MPEG audio frames");
            }

            var clip = new AudioClip(name, frames, channels, rate);
            clip.SetData(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(samples)[..(frames * channels)], 0);
            return clip;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IndexOutOfRangeException or ArgumentException or NullReferenceException or InvalidOperationException)
        {
            throw new FormatException($"not decodable MPEG audio ({e.GetType().Name})", e);
        }
    }

    /// <summary>Decodes the bytes of a RIFF/WAVE file; throws <see cref="FormatException"/> when they are not one.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new FormatException("not a RIFF/WAVE file");
        }

        int channels = 0, rate = 0, bits = 0, format = 0;
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            var size = BitConverter.ToInt32(bytes.Slice(pos + 4, 4));
            var body = pos + 8;
            if (size < 0 || body + size > bytes.Length)
            {
                size = bytes.Length - body;
            }

            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BitConverter.ToUInt16(bytes.Slice(body, 2));
                channels = BitConverter.ToUInt16(bytes.Slice(body + 2, 2));
                rate = BitConverter.ToInt32(bytes.Slice(body + 4, 4));
                bits = BitConverter.ToUInt16(bytes.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels is < 1 or > 2 || rate <= 0 || (format != 1 && format != 3 && format != 0xFFFE))
                {
                    throw new FormatException($"unsupported WAV format (format {format}, {channels} channels, {rate} Hz)");
                }

                var bytesPerSample = bits / 8;
                if (bytesPerSample is < 1 or > 4)
                {
                    throw new FormatException($"unsupported sample size {bits} bits");
                }

                var frames = size / (bytesPerSample * channels);
                var clip = new AudioClip(name, frames, channels, rate);
                var data = bytes.Slice(body, frames * bytesPerSample * channels);
                for (var i = 0; i < frames * channels; i++)
                {
                    var s = data.Slice(i * bytesPerSample, bytesPerSample);
                    clip._data[i] = (format == 3 && bits == 32) ? BitConverter.ToSingle(s) : bytesPerSample switch
                    {
                        1 => (s[0] - 128) / 128f,
                        2 => BitConverter.ToInt16(s) / 32768f,
                        3 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                        _ => BitConverter.ToInt32(s) / 2147483648f,
                    };
                    clip._data[i] = float.IsFinite(clip._data[i]) ? Math.Clamp(clip._data[i], -1f, 1f) : 0f;
                }

                return clip;
            }

            pos = body + size + (size & 1);
        }

        throw new FormatException("no data chunk");
    }

    /// <summary>The clip as a 16-bit PCM WAV file.</summary>
    public byte[] ToWav()
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        var dataBytes = _data.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)Channels);
        w.Write(Frequency);
        w.Write(Frequency * Channels * 2);
        w.Write((short)(Channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in _data)
        {
            w.Write((short)Math.Clamp(s * 32767f, -32768f, 32767f));
        }

        w.Flush();
        return ms.ToArray();
    }

    private static float Wave(Waveform wave, float phase) => wave switch
    {
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Waveform.Saw => 2f * phase - 1f,
        _ => MathF.Sin(phase * 2f * MathF.PI),
    };

    private static float Envelope(int i, int frames, int rate)
    {
        var fade = Math.Max(1, Math.Min(rate / 200, frames / 4));
        return Math.Min(1f, Math.Min((float)i / fade, (float)(frames - 1 - i) / fade));
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
