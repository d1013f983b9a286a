/*
 * Keeps one looping source alive for as long as a sound is wanted or still fading. OnUpdate
 * borrows the source from the audio manager, moves a fade progress between 0 and 1, and gives the
 * source up once a fade-out has reached 0. Callers steer it through IsPlaying, SetPitch and
 * SetVolume, whose targets are approached gradually.
 */
using Zoo.Engine;
using Zoo.Engine.Audio;
using Zoo.Engine.Injection;

namespace Veltrane.Audio;

/// <summary>A looping pooled sound that fades in while <see cref="IsPlaying"/> and out when cleared, with smooth pitch and volume changes.</summary>
public class FadedAudioSource : Component
{
    public Sound? Sound;
    public float FadeTime = 0.25f;

    /// <summary>Whether the sound should be audible.</summary>
    public bool IsPlaying = true;

    private bool _isAudiosourceExists;
    private float _progress;
    private AudioSource? _source;
    private float _volumeDesired = 1f;
    private float _pitchDesired = 1f;
    private float _volume;
    private float _pitch;

    [Inject]
    private AudioManager _audioManager = null!;

    public AudioSource? CurrentSource => _source;

    public float Progress => _progress;

    public float CurrentVolume => _volume;

    /// <summary>
    /// Without a source the call is ignored, because the targets are overwritten with the source's
    /// own values when one is obtained.
    /// </summary>
    public void SetPitch(float pitch)
    {
        if (_source != null)
        {
            _pitchDesired = pitch;
        }
    }

    public void SetVolume(float volume)
    {
        if (_source != null)
        {
            _volumeDesired = volume;
        }
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        // The fraction of a full fade done in this update: 0.02 s with a FadeTime of 0.25 gives
        // 0.08, so 13 updates. A FadeTime of zero or less fades in one update.
        var rate = FadeTime > 0f ? dt / FadeTime : 1f;
        if (IsPlaying && _source == null && Sound != null)
        {
            var source = _audioManager.PlaySound(Sound, Transform);
            if (source != null)
            {
                source.Loop = true;
                _source = source;
                _isAudiosourceExists = true;
                _volume = _volumeDesired = source.Volume;
                _pitch = _pitchDesired = source.Pitch;
            }
        }

        if (IsPlaying)
        {
            _progress = Math.Min(1f, _progress + rate);
        }
        else
        {
            // Tested before the decrease, so the source is released one update after progress
            // reaches 0, once volume 0 has been applied.
            if (_progress <= 0f && _source != null)
            {
                _source.Loop = false;
                _source.Stop();
                _source.Volume = 0f;
                _source = null;
                _isAudiosourceExists = false;
                return;
            }

            _progress = Math.Max(0f, _progress - rate);
        }

        // The same rate serves as an absolute step: at 0.08, pitch goes from 1 to 1.5 in 7
        // updates.
        _pitch = MoveTowards(_pitch, _pitchDesired, rate);
        _volume = MoveTowards(_volume, _volumeDesired, rate);
        if (_source != null && _isAudiosourceExists)
        {
            _source.Volume = Math.Clamp(_progress, 0f, 1f) * _volume;
            _source.Pitch = _pitch;
        }
    }

    private static float MoveTowards(float value, float target, float step) =>
        value > target ? Math.Max(target, value - step) : Math.Min(target, value + step);
}
