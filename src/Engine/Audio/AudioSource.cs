using System.Numerics;

namespace Zoo.Engine.Audio;

/// <summary>
/// Plays clips into the host's mixer: one main clip (<see cref="Play"/>, <see cref="Stop"/>, looping) plus any
/// number of overlapping one-shots. Spatial blend 0 is plain stereo (panned by <see cref="PanStereo"/>); 1 is
/// fully 3D, attenuated by distance to the listener and panned by its direction. Playback advances as the
/// mixer renders, so a non-looping clip stops playing once its length has been mixed.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<Voice> _oneShots = new();
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _pan;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private double _position;
    private float _delay;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>Playback speed (0..3; 0 holds the sound still).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : _pitch;
    }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>Starts the clip when the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _spatialBlend;
    }

    public bool Spatialize { get; set; }

    public bool SpatializePostEffects { get; set; }

    public float DopplerLevel { get; set; } = 1f;

    public float PanStereo
    {
        get => _pan;
        set => _pan = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : _pan;
    }

    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) ? Math.Max(0f, value) : _minDistance;
    }

    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) ? Math.Max(0.01f, value) : _maxDistance;
    }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Gain by distance in metres for <see cref="AudioRolloffMode.Custom"/>.</summary>
    public Curve? CustomRolloffCurve { get; set; }

    public int Priority { get; set; } = 128;

    /// <summary>The mixer group it plays into; the default mixer's master group when null.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Playback position of the main clip in seconds.</summary>
    public float PlaybackTime
    {
        get => Clip == null ? 0f : (float)(_position / Clip.Frequency);
        set => _position = Clip == null ? 0 : Math.Clamp(value, 0f, Clip.Length) * Clip.Frequency;
    }

    public int TimeSamples
    {
        get => (int)_position;
        set => _position = Clip == null ? 0 : Math.Clamp(value, 0, Clip.Samples);
    }

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount => _oneShots.Count;

    /// <summary>Starts the clip from the beginning; a source that is disabled or inactive does not play.</summary>
    public void Play()
    {
        if (Clip == null || SceneObject == null || !IsActiveAndEnabled)
        {
            return;
        }

        _position = 0;
        _delay = 0;
        IsPlaying = true;
        IsPaused = false;
        Register();
    }

    /// <summary>Plays after <paramref name="seconds"/> of mixed time.</summary>
    public void PlayDelayed(float seconds)
    {
        Play();
        _delay = Math.Max(0f, seconds);
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        _position = 0;
        _delay = 0;
    }

    public void Pause()
    {
        if (IsPlaying)
        {
            IsPaused = true;
        }
    }

    public void UnPause() => IsPaused = false;

    /// <summary>Plays a clip once, overlapping whatever else this source plays; <see cref="IsPlaying"/> does not change.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null || SceneObject == null || !IsActiveAndEnabled)
        {
            return;
        }

        _oneShots.Add(new Voice(clip, Math.Clamp(volumeScale, 0f, 1f)));
        Register();
    }

    /// <summary>Plays a clip once at a world position on a temporary 3D source that removes itself afterwards.</summary>
    public static AudioSource PlayClipAtPoint(Scene scene, AudioClip clip, Vector3 position, float volume = 1f)
    {
        var obj = scene.CreateObject("One shot audio");
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        source.Clip = clip;
        source.Volume = volume;
        source.DestroyWhenDone = true;
        source.Play();
        return source;
    }

    internal bool DestroyWhenDone { get; set; }

    internal bool HasWork => (IsPlaying && !IsPaused) || _oneShots.Count > 0;

    /// <summary>Adds this source's next frames into a stereo buffer with the given channel gains.</summary>
    internal void Render(Span<float> stereo, int frames, int outputRate, float gainLeft, float gainRight)
    {
        if (IsPlaying && !IsPaused && Clip != null)
        {
            var skip = 0;
            if (_delay > 0)
            {
                var delayFrames = (int)(_delay * outputRate);
                skip = Math.Min(frames, delayFrames);
                _delay = Math.Max(0f, _delay - (float)skip / outputRate);
            }

            if (skip < frames)
            {
                var more = Mix(Clip, ref _position, Loop, stereo[(skip * 2)..], frames - skip, outputRate, _pitch, gainLeft, gainRight);
                if (!more)
                {
                    IsPlaying = false;
                    _position = 0;
                }
            }
        }

        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            var more = Mix(v.Clip, ref v.Position, false, stereo, frames, outputRate, _pitch, gainLeft * v.Volume, gainRight * v.Volume);
            if (more)
            {
                _oneShots[i] = v;
            }
            else
            {
                _oneShots.RemoveAt(i);
            }
        }
    }

    /// <summary>Advances without producing sound (muted or out of earshot), keeping play state honest.</summary>
    internal void Skip(int frames, int outputRate) => Render(Span<float>.Empty, frames, outputRate, 0, 0);

    protected internal override void OnEnable()
    {
        Register();
        if (PlayOnAwake && Clip != null && !IsPlaying)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Stop();
        _oneShots.Clear();
        AudioSystem.Of(Host).Remove(this);
    }

    private void Register()
    {
        if (SceneObject != null && IsActiveAndEnabled)
        {
            AudioSystem.Of(Host).Add(this);
        }
    }

    // Mixes up to frames of a clip from position; false when a non-looping clip reached its end.
    private static bool Mix(AudioClip clip, ref double position, bool loop, Span<float> stereo, int frames, int outputRate, float pitch, float gl, float gr)
    {
        var length = clip.Samples;
        if (length == 0)
        {
            return false;
        }

        var step = pitch * clip.Frequency / outputRate;
        var data = clip.Data;
        var channels = clip.Channels;
        var write = !stereo.IsEmpty && (gl > 0 || gr > 0);
        for (var f = 0; f < frames; f++)
        {
            if (position >= length)
            {
                if (!loop)
                {
                    return false;
                }

                position %= length;
            }

            if (write)
            {
                var i0 = (int)position;
                var i1 = i0 + 1 < length ? i0 + 1 : (loop ? 0 : i0);
                var t = (float)(position - i0);
                float left, right;
                if (channels == 1)
                {
                    left = right = data[i0] + (data[i1] - data[i0]) * t;
                }
                else
                {
                    left = data[i0 * 2] + (data[i1 * 2] - data[i0 * 2]) * t;
                    right = data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * t;
                }

                stereo[f * 2] += left * gl;
                stereo[f * 2 + 1] += right * gr;
            }

            position += step;
        }

        if (position >= length && !loop)
        {
            return false;
        }

        return true;
    }

    private struct Voice(AudioClip clip, float volume)
    {
        public readonly AudioClip Clip = clip;
        public readonly float Volume = volume;
        public double Position;
    }
}
