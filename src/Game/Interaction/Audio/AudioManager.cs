using System.Collections;
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Audio;
using Zoo.Engine.Rendering;
using Zoo.Engine.Tweening;

namespace Veltrane.Audio;

/// <summary>
/// Plays the game's sounds from a fixed set of pooled 3D sources made when the scene starts: a request takes a free
/// source, sets it up from the <see cref="Sound"/>, starts it on the next frame and gives it back when it has
/// finished. When every source is busy the request is dropped. Also sets the game's global volume on the mixer.
/// </summary>
public class AudioManager : Component
{
    public const string MasterVolumeParameter = "MasterVolume";

    public AudioMixerGroup? AudioMixerGroup;
    public Transform? Listener;
    public int AudioSourcesBufferCount = 30;
    public bool AddLipsyncSources;

    public AudioSource[] AllSources = Array.Empty<AudioSource>();
    public readonly Queue<AudioSource> FreeAudioSources = new();

    private readonly Dictionary<AudioSource, int> _index = new();
    private bool[] _busy = Array.Empty<bool>();
    private bool[] _started = Array.Empty<bool>();
    private long[] _takenFrame = Array.Empty<long>();
    private Transform?[] _parent = Array.Empty<Transform?>();
    private Vector3[] _offset = Array.Empty<Vector3>();
    private Vector3 _prevPos;

    /// <summary>The last world position played with <see cref="PlaySound(Sound, Vector3)"/>.</summary>
    public Vector3 PreviousPosition => _prevPos;

    public int FreeCount => FreeAudioSources.Count;

    /// <summary>Plays <paramref name="sound"/> once at <paramref name="pos"/>; null when nothing is free.</summary>
    public AudioSource? PlaySound(Sound? sound, Vector3 pos)
    {
        if (!TryTake(sound, out var source))
        {
            return null;
        }

        _prevPos = pos;
        Begin(source, pos, null);
        return source;
    }

    /// <summary>Plays at <paramref name="pos"/> and keeps the source at the same offset from <paramref name="parent"/>.</summary>
    public AudioSource? PlaySound(Sound? sound, Vector3 pos, Transform? parent)
    {
        if (parent == null || parent.SceneObject.IsDestroyed)
        {
            return null;
        }

        if (!TryTake(sound, out var source))
        {
            return null;
        }

        Begin(source, pos, parent);
        return source;
    }

    public AudioSource? PlaySound(Sound? sound, Transform? parent) =>
        parent == null || parent.SceneObject.IsDestroyed ? null : PlaySound(sound, parent.Position, parent);

    /// <summary>After <paramref name="delay"/> seconds of real time, plays following <paramref name="parent"/> (nothing when it is gone by then).</summary>
    public void PlaySound(Sound? sound, Transform? parent, float delay)
    {
        if (sound == null)
        {
            return;
        }

        Tweens.DelayedCall(Host, delay, () =>
        {
            if (!IsDestroyed && parent != null && !parent.SceneObject.IsDestroyed)
            {
                PlaySound(sound, parent);
            }
        }, unscaledTime: true);
    }

    /// <summary>After <paramref name="delay"/> seconds of real time, plays at <paramref name="pos"/>.</summary>
    public void PlaySound(Sound? sound, Vector3 pos, float delay)
    {
        if (sound == null)
        {
            return;
        }

        Tweens.DelayedCall(Host, delay, () =>
        {
            if (!IsDestroyed)
            {
                PlaySound(sound, pos);
            }
        }, unscaledTime: true);
    }

    /// <summary>A routine for the caller to run: plays, hands over the source, then lasts as long as the first clip.</summary>
    public IEnumerator PlaySoundRoutine(Sound? sound, Transform? parent, Action<AudioSource?>? onAudioSourceReady)
    {
        var source = PlaySound(sound, parent);
        onAudioSourceReady?.Invoke(source);
        var length = sound?.Clips is { Length: > 0 } clips && clips[0] != null ? clips[0].Length : 0f;
        if (length > 0f)
        {
            yield return Wait.Seconds(length);
        }
    }

    /// <summary>Stops a source early and frees it; false for none or a source that is not one of the pool's busy ones.</summary>
    public bool TryStopSource(AudioSource? audioSource)
    {
        if (audioSource == null || !_index.TryGetValue(audioSource, out var i))
        {
            return false;
        }

        if (!audioSource.IsDestroyed)
        {
            audioSource.Stop();
            audioSource.Enabled = false;
        }

        Free(i);
        return true;
    }

    /// <summary>Sets the mixer's master volume: 0..1 maps linearly onto -80..0 dB; below 0 is silence.</summary>
    public void SetGlobalVolume(float volume)
    {
        var db = volume < 0f ? -80f : (Math.Min(volume, 1f) * 80f) - 80f;
        var mixer = AudioMixerGroup?.Mixer ?? AudioSystem.Of(Host).Mixer;
        mixer.SetFloat(MasterVolumeParameter, db);
    }

    /// <summary>Whether <paramref name="audioSource"/> is one of the pooled sources and taken.</summary>
    public bool IsBusy(AudioSource audioSource) => audioSource != null && _index.TryGetValue(audioSource, out var i) && _busy[i];

    protected override void OnCreate()
    {
        if (Listener == null)
        {
            Listener = Interaction.MainCamera.Of(this)?.Transform;
        }

        var count = Math.Max(0, AudioSourcesBufferCount);
        AllSources = new AudioSource[count];
        _busy = new bool[count];
        _started = new bool[count];
        _takenFrame = new long[count];
        _parent = new Transform?[count];
        _offset = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var holder = SceneObject.Scene.CreateObject("Sound Source " + i, Transform);
            var source = holder.AddComponent<AudioSource>();
            source.Spatialize = true;
            source.PlayOnAwake = false;
            source.Loop = false;
            source.SpatialBlend = 1f;
            source.Volume = 0f;
            source.Enabled = false;
            AllSources[i] = source;
            _index[source] = i;
            FreeAudioSources.Enqueue(source);
        }
    }

    protected override void OnDisable()
    {
        // Playback stops with the manager: silence and free every busy source so none is lost.
        for (var i = 0; i < AllSources.Length; i++)
        {
            if (!_busy[i])
            {
                continue;
            }

            var source = AllSources[i];
            if (!source.IsDestroyed)
            {
                source.Stop();
                source.Enabled = false;
            }

            Free(i);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var source in AllSources)
        {
            if (source != null && !source.IsDestroyed)
            {
                source.Stop();
                source.SceneObject.Destroy();
            }
        }

        FreeAudioSources.Clear();
    }

    private bool TryTake(Sound? sound, out AudioSource source)
    {
        source = null!;
        if (sound == null || !IsActiveAndEnabled)
        {
            return false;
        }

        while (FreeAudioSources.Count > 0)
        {
            var candidate = FreeAudioSources.Dequeue();
            if (candidate.IsDestroyed)
            {
                continue;
            }

            var i = _index[candidate];
            _busy[i] = true;
            source = candidate;
            sound.SetupAudioSource(source);
            return true;
        }

        return false;
    }

    private void Free(int i)
    {
        if (!_busy[i])
        {
            return;
        }

        _busy[i] = false;
        _parent[i] = null;
        FreeAudioSources.Enqueue(AllSources[i]);
    }

    /// <summary>Sets a taken source up at <paramref name="pos"/>; it starts playing on the next frame.</summary>
    private void Begin(AudioSource source, Vector3 pos, Transform? parent)
    {
        var i = _index[source];
        source.OutputAudioMixerGroup = AudioMixerGroup;
        source.Transform.Position = pos;
        source.PlayOnAwake = true;
        _offset[i] = parent != null ? parent.InverseTransformPoint(pos) : Vector3.Zero;
        _parent[i] = parent;
        _started[i] = false;
        _takenFrame[i] = Time.FrameCount;
    }

    /// <summary>
    /// Each busy source: started a frame after it was taken, then kept at its offset from its parent, and given back
    /// once it has finished or its parent is gone. Plain per-source state, so a played sound leaves no garbage.
    /// </summary>
    protected override void OnLateUpdate()
    {
        for (var i = 0; i < AllSources.Length; i++)
        {
            var source = AllSources[i];
            if (!_busy[i] || source.IsDestroyed)
            {
                continue;
            }

            if (!_started[i])
            {
                if (Time.FrameCount > _takenFrame[i])
                {
                    _started[i] = true;
                    source.PlayOnAwake = false;
                    source.Enabled = true;
                    source.Play();
                }

                continue;
            }

            var parent = _parent[i];
            if (!source.IsPlaying || (parent != null && parent.SceneObject.IsDestroyed))
            {
                source.Stop();
                source.Enabled = false;
                Free(i);
                continue;
            }

            if (parent != null)
            {
                source.Transform.Position = parent.TransformPoint(_offset[i]);
            }
        }
    }
}
