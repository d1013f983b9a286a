using Zoo.Engine;
using Zoo.Engine.Audio;

namespace Veltrane.Audio;

/// <summary>
/// A sound as callers own it: candidate clips (one is picked per play), volume, pitch with an optional random
/// spread, Doppler level and an optional custom distance rolloff.
/// </summary>
public sealed class Sound
{
    public AudioClip[]? _clips;
    public float _volume = 1f;
    public float _pitch = 1f;
    public float _pitchRandom;
    public float _dopplerLevel = 1f;
    public bool _enableCustomRolloff;
    public Curve? _customRolloffCurve;

    public Sound()
    {
    }

    public Sound(params AudioClip[] clips) => _clips = clips;

    public AudioClip[]? Clips => _clips;

    public float Volume => _volume;

    public float Pitch => _pitch;

    public float PitchRandom => _pitchRandom;

    public float DopplerLevel => _dopplerLevel;

    public bool EnableCustomRolloff => _enableCustomRolloff;

    public Curve? CustomRolloffCurve => _customRolloffCurve;

    /// <summary>Fills a sound made at run time; the rolloff settings stay as they are.</summary>
    public void Initialize(AudioClip[]? clips, float volume, float pitch, float pitchRandom, float dopplerLevel)
    {
        _clips = clips;
        _volume = volume;
        _pitch = pitch;
        _pitchRandom = pitchRandom;
        _dopplerLevel = dopplerLevel;
    }

    /// <summary>Sets a source up to play this sound once. Without clips nothing is changed.</summary>
    public void SetupAudioSource(AudioSource audioSource)
    {
        if (audioSource == null || _clips == null || _clips.Length == 0)
        {
            return;
        }

        var n = _clips.Length;
        var index = n == 1 ? 0 : Math.Clamp((int)MathF.Floor(audioSource.Random.Range(0f, n - 0.0001f)), 0, n - 1);
        audioSource.Clip = _clips[index];
        var pitch = _pitch;
        if (_pitchRandom != 0f)
        {
            pitch += audioSource.Random.Range(-_pitchRandom, _pitchRandom);
        }

        audioSource.Pitch = pitch;
        audioSource.Volume = _volume;
        if (_enableCustomRolloff)
        {
            audioSource.RolloffMode = AudioRolloffMode.Custom;
        }

        var curve = _customRolloffCurve;
        if (curve != null && curve.Keys.Count > 0)
        {
            audioSource.CustomRolloffCurve = curve;
            audioSource.MaxDistance = curve.Keys[curve.Keys.Count - 1].Time;
            audioSource.MinDistance = 0f;
        }

        audioSource.DopplerLevel = _dopplerLevel;
        audioSource.Spatialize = true;
        audioSource.SpatializePostEffects = false;
        audioSource.PlayOnAwake = false;
        audioSource.Loop = false;
        audioSource.SpatialBlend = 1f;
    }
}
