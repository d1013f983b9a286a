using System.Numerics;

namespace Zoo.Engine.Audio;

/// <summary>
/// The host's sound: every enabled source and listener, the default mixer (with "MasterVolume"), and the mix.
/// At the end of each frame it mixes as many stereo frames as the frame lasted into an output queue the
/// backend streams to the device; without a device the queue is simply dropped. Tests call <see cref="Mix"/>
/// and <see cref="ComputeGains"/> directly.
/// </summary>
public sealed class AudioSystem
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Longest stretch mixed in one frame (a longer hitch is skipped, not mixed).</summary>
    public const float MaxMixSeconds = 0.25f;

    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly float[] _queue;
    private int _queueStart;
    private int _queueCount;
    private float[] _scratch = new float[4096];
    private readonly List<AudioSource> _mixing = new();
    private double _pendingFrames;
    private bool _warnedNoListener;

    private AudioSystem(GameHost host, int sampleRate)
    {
        Host = host;
        SampleRate = sampleRate;
        _queue = new float[sampleRate / 2 * 2];
        host.AddHook(FramePhase.EndOfFrame, 1000, AdvanceFrame, "AudioSystem.Mix");
    }

    public GameHost Host { get; }

    public int SampleRate { get; }

    public AudioMixer Mixer { get; } = new("Main");

    /// <summary>Silences everything (the --mute option); playback still advances.</summary>
    public bool Muted { get; set; }

    /// <summary>Overall listener volume 0..1.</summary>
    public float ListenerVolume { get; set; } = 1f;

    /// <summary>While paused nothing advances or sounds.</summary>
    public bool Paused { get; set; }

    public IReadOnlyList<AudioSource> Sources => _sources;

    public AudioListener? Listener
    {
        get
        {
            foreach (var l in _listeners)
            {
                if (l.IsActiveAndEnabled)
                {
                    return l;
                }
            }

            return null;
        }
    }

    /// <summary>Stereo frames waiting for the device.</summary>
    public int QueuedFrames => _queueCount / 2;

    /// <summary>Peak absolute sample of the last mixed frame block (for meters and tests).</summary>
    public float LastPeak { get; private set; }

    public static AudioSystem Of(GameHost host) => host.GetOrAddService(h => new AudioSystem(h, DefaultSampleRate));

    /// <summary>
    /// Left and right gains of a source now: volume, distance attenuation and pan blended by spatial blend,
    /// mixer group volumes and mutes, listener volume and the global mute.
    /// </summary>
    public void ComputeGains(AudioSource source, out float left, out float right)
    {
        left = right = 0f;
        if (Muted || source.Mute || Paused)
        {
            return;
        }

        var group = source.OutputAudioMixerGroup ?? Mixer.Master;
        var gain = source.Volume * group.EffectiveGain * Math.Clamp(ListenerVolume, 0f, 1f);
        var pan = source.PanStereo;
        var blend = source.SpatialBlend;
        if (blend > 0)
        {
            var listener = Listener;
            if (listener == null)
            {
                if (!_warnedNoListener)
                {
                    _warnedNoListener = true;
                    Log.Warning("No audio listener is active; 3D sounds are silent.");
                }

                gain *= 1 - blend;
            }
            else
            {
                var offset = source.Transform.Position - listener.Transform.Position;
                var distance = offset.Length();
                gain *= 1 + (Attenuation(source, distance) - 1) * blend;
                var side = distance > 1e-4f ? Vector3.Dot(offset / distance, listener.Transform.Right) : 0f;
                pan += (side - pan) * blend;
            }
        }

        pan = Math.Clamp(pan, -1f, 1f);
        left = gain * Math.Min(1f, 1f - pan);
        right = gain * Math.Min(1f, 1f + pan);
    }

    /// <summary>Gain of a 3D source at a distance by its rolloff (1 inside the minimum distance).</summary>
    public static float Attenuation(AudioSource source, float distance)
    {
        var min = source.MinDistance;
        var max = Math.Max(source.MaxDistance, min);
        switch (source.RolloffMode)
        {
            case AudioRolloffMode.Linear:
                return max <= min ? (distance <= min ? 1f : 0f) : 1f - Math.Clamp((distance - min) / (max - min), 0f, 1f);
            case AudioRolloffMode.Custom:
                return source.CustomRolloffCurve is { Keys.Count: > 0 } curve ? Math.Clamp(curve.Evaluate(distance), 0f, 1f) : 1f;
            default:
                var d = Math.Min(distance, max);
                return d <= min || min <= 0 ? (min <= 0 && d > 0 ? 0f : 1f) : min / d;
        }
    }

    /// <summary>Mixes the next frames of every source into an interleaved stereo buffer (cleared first), advancing playback.</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        if (frames == 0 || Paused)
        {
            return;
        }

        // Finished sources may destroy their objects (and leave the list) on the way.
        _mixing.Clear();
        _mixing.AddRange(_sources);
        foreach (var source in _mixing)
        {
            if (!source.HasWork)
            {
                continue;
            }

            ComputeGains(source, out var l, out var r);
            if (l > 0 || r > 0)
            {
                source.Render(stereo, frames, SampleRate, l, r);
            }
            else
            {
                source.Skip(frames, SampleRate);
            }

            if (!source.HasWork && source.DestroyWhenDone)
            {
                source.SceneObject.Destroy();
            }
        }

        _mixing.Clear();
        var peak = 0f;
        for (var i = 0; i < stereo.Length; i++)
        {
            var s = stereo[i];
            // Soft limit instead of hard clipping when many sounds add up.
            s = s > 1f || s < -1f ? MathF.Tanh(s) : s;
            stereo[i] = s;
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        LastPeak = peak;
    }

    /// <summary>Mixes <paramref name="seconds"/> of sound into the output queue (the frame hook does this).</summary>
    public void Advance(float seconds)
    {
        if (!(seconds > 0))
        {
            return;
        }

        _pendingFrames += Math.Min(seconds, MaxMixSeconds) * SampleRate;
        var frames = (int)_pendingFrames;
        _pendingFrames -= frames;
        if (frames == 0)
        {
            return;
        }

        if (_scratch.Length < frames * 2)
        {
            _scratch = new float[frames * 2];
        }

        var block = _scratch.AsSpan(0, frames * 2);
        Mix(block);
        Enqueue(block);
    }

    /// <summary>Takes mixed frames for the device; missing frames are silence. Returns the frames that were real.</summary>
    public int Dequeue(Span<float> stereo)
    {
        var n = Math.Min(stereo.Length, _queueCount);
        n -= n % 2;
        for (var i = 0; i < n; i++)
        {
            stereo[i] = _queue[(_queueStart + i) % _queue.Length];
        }

        _queueStart = (_queueStart + n) % _queue.Length;
        _queueCount -= n;
        stereo[n..].Clear();
        return n / 2;
    }

    internal void Add(AudioSource s)
    {
        if (!_sources.Contains(s))
        {
            _sources.Add(s);
        }
    }

    internal void Remove(AudioSource s) => _sources.Remove(s);

    internal void Add(AudioListener l)
    {
        if (!_listeners.Contains(l))
        {
            _listeners.Add(l);
        }
    }

    internal void Remove(AudioListener l) => _listeners.Remove(l);

    private void AdvanceFrame() => Advance(Host.Time.UnscaledDeltaTime);

    private void Enqueue(ReadOnlySpan<float> block)
    {
        // A full queue (no device draining it) drops its oldest sound.
        foreach (var s in block)
        {
            if (_queueCount == _queue.Length)
            {
                _queueStart = (_queueStart + 1) % _queue.Length;
                _queueCount--;
            }

            _queue[(_queueStart + _queueCount) % _queue.Length] = s;
            _queueCount++;
        }
    }
}
