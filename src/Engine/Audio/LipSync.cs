using Zoo.Engine.Animation;

namespace Zoo.Engine.Audio;

/// <summary>
/// Lip-sync analysis of a voice source, stepped by hand (<see cref="Process"/>): it reads the playing clip's samples
/// around the play position, follows their loudness (fast attack, slower release) and their brightness (the rate of
/// zero crossings), and writes the viseme weights "A", "O", "U", "EE", "PP", "FF", "CH" and "kk" (0 to 100) on the
/// head's blendshapes. Silence, a stopped source or no source eases them back to 0. Deterministic: the same samples
/// and steps give the same weights.
/// </summary>
public sealed class LipSync : Component
{
    public static readonly IReadOnlyList<string> Visemes = new[] { "A", "O", "U", "EE", "PP", "FF", "CH", "kk" };

    /// <summary>Samples read around the play position (about 23 ms at 44.1 kHz).</summary>
    public int WindowSamples = 1024;

    /// <summary>Share of the way toward a louder level taken per step.</summary>
    public float Attack = 0.6f;

    /// <summary>Share of the way toward a quieter level taken per step.</summary>
    public float Release = 0.15f;

    /// <summary>Loudness (RMS) below which the mouth counts as shut.</summary>
    public float NoiseFloor = 0.01f;

    /// <summary>Loudness (RMS) that opens the mouth fully.</summary>
    public float FullLoudness = 0.2f;

    private readonly float[] _weights = new float[8];
    private readonly float[] _targets = new float[8];
    private readonly int[] _index = { -1, -1, -1, -1, -1, -1, -1, -1 };
    private float[] _window = Array.Empty<float>();
    private float _level;
    private float _brightness;
    private AudioClip? _reportedClip;
    private BlendShapeSet? _indexedTarget;

    /// <summary>The voice source analysed (its proxy); none eases the visemes shut.</summary>
    public AudioSource? AudioSource { get; set; }

    /// <summary>The head's blendshapes that receive the viseme weights.</summary>
    public BlendShapeSet? Target { get; set; }

    /// <summary>The followed loudness, 0 (shut) to 1 (fully open).</summary>
    public float Level => _level;

    /// <summary>The followed brightness, 0 (dark vowels) to 1 (hissing).</summary>
    public float Brightness => _brightness;

    /// <summary>The current weight (0 to 1) of the viseme at <paramref name="index"/> in <see cref="Visemes"/>.</summary>
    public float GetWeight(int index) => _weights[index];

    /// <summary>Drops the followed state (the analysis starts afresh) and writes the visemes shut.</summary>
    public void Restart()
    {
        _level = 0f;
        _brightness = 0f;
        Array.Clear(_weights);
        Write();
    }

    /// <summary>One analysis step: reads the latest audio and updates the viseme weights.</summary>
    public void Process()
    {
        var (rms, crossings) = Analyse();
        var loud = Math.Clamp((rms - NoiseFloor) / Math.Max(FullLoudness - NoiseFloor, 1e-6f), 0f, 1f);
        _level += (loud - _level) * (loud > _level ? Attack : Release);
        if (rms > NoiseFloor)
        {
            // About 0.02 crossings a sample for a low voiced vowel, 0.3 and more for hiss.
            var bright = Math.Clamp((crossings - 0.02f) / 0.25f, 0f, 1f);
            _brightness += (bright - _brightness) * Attack;
        }

        Shape(_level, _brightness);
        for (var i = 0; i < _weights.Length; i++)
        {
            var rate = _targets[i] > _weights[i] ? Attack : Release;
            _weights[i] += (_targets[i] - _weights[i]) * rate;
            if (_weights[i] < 0.001f && _targets[i] == 0f)
            {
                _weights[i] = 0f;
            }
        }

        Write();
    }

    private (float Rms, float Crossings) Analyse()
    {
        var source = AudioSource;
        var clip = source?.Clip;
        if (source == null || clip == null || !source.IsPlaying || source.IsDestroyed)
        {
            return (0f, 0f);
        }

        if (clip.Samples == 0)
        {
            if (_reportedClip != clip)
            {
                _reportedClip = clip;
                Log.Warning($"[LipSync] {Name}: the clip {clip.Name} has no samples; the mouth stays shut.");
            }

            return (0f, 0f);
        }

        var frames = Math.Min(WindowSamples, clip.Samples);
        if (_window.Length != frames * clip.Channels)
        {
            _window = new float[frames * clip.Channels];
        }

        var start = Math.Clamp(source.TimeSamples - frames / 2, 0, clip.Samples - frames);
        clip.GetData(_window, start);
        double sum = 0;
        var crossings = 0;
        var previous = 0f;
        for (var f = 0; f < frames; f++)
        {
            var s = _window[f * clip.Channels];
            sum += s * s;
            if (f > 0 && (s >= 0f) != (previous >= 0f))
            {
                crossings++;
            }

            previous = s;
        }

        return ((float)Math.Sqrt(sum / frames), (float)crossings / frames);
    }

    // Dark sounds round the lips (U, O), middle ones open them (A), bright ones spread them (EE), hiss is FF, CH
    // and kk; a mouth that is falling quiet closes through PP.
    private void Shape(float level, float bright)
    {
        Array.Clear(_targets);
        if (level <= 0.001f)
        {
            return;
        }

        _targets[2] = level * Math.Clamp(1f - bright * 4f, 0f, 1f); // U
        _targets[1] = level * Tent(bright, 0.2f, 0.2f); // O
        _targets[0] = level * Tent(bright, 0.4f, 0.25f); // A
        _targets[3] = level * Tent(bright, 0.65f, 0.2f); // EE
        _targets[7] = level * Tent(bright, 0.75f, 0.15f) * 0.6f; // kk
        _targets[6] = level * Tent(bright, 0.85f, 0.15f) * 0.7f; // CH
        _targets[5] = level * Math.Clamp((bright - 0.8f) * 5f, 0f, 1f); // FF
        _targets[4] = Math.Clamp(0.4f - level, 0f, 0.4f) * Math.Clamp(level * 10f, 0f, 1f); // PP
    }

    private static float Tent(float x, float centre, float halfWidth) => Math.Clamp(1f - Math.Abs(x - centre) / halfWidth, 0f, 1f);

    private void Write()
    {
        var target = Target;
        if (target == null)
        {
            return;
        }

        if (_indexedTarget != target)
        {
            _indexedTarget = target;
            for (var i = 0; i < Visemes.Count; i++)
            {
                _index[i] = target.GetBlendShapeIndex(Visemes[i]);
            }
        }

        for (var i = 0; i < _weights.Length; i++)
        {
            if (_index[i] >= 0)
            {
                target.SetBlendShapeWeight(_index[i], _weights[i] * 100f);
            }
        }
    }
}
