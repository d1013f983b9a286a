/*
 * Plays _sound at the hit point whenever the body's receiver reports a hit, from start until
 * destruction, and scales its volume by how far the impulse exceeds the trigger passed with the
 * hit.
 */
using System.Numerics;
using Veltrane.Audio;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>An impact sound at a body hit, silent at the receiver's trigger speed and full from <see cref="_maxImpulse"/>.</summary>
public class RagdollPunchSound : Component
{
    public Sound? _sound;
    public float _maxImpulse = 10f;
    public float _hapticDuration = 0.2f;
    public bool _hasHaptics;
    private RagdollHitReciever? _subscribed;

    [Inject]
    private AudioManager _audioManager = null!;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    /// <summary>
    /// Stays at -1 until a hit has produced a playing sound.
    /// </summary>
    public float LastVolume { get; private set; } = -1f;

    protected override void OnStart()
    {
        _subscribed = _bodyReferences.BodyHitReciever;
        if (_subscribed != null)
        {
            _subscribed.OnHit += OnHit;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null)
        {
            _subscribed.OnHit -= OnHit;
        }
    }

    public void OnHit(SceneObject? source, Vector3 point, Vector3 impulse, float impulseTrigger)
    {
        if (_sound == null)
        {
            return;
        }

        var audioSource = _audioManager.PlaySound(_sound, point);
        if (audioSource == null)
        {
            return;
        }

        var range = _maxImpulse - impulseTrigger;
        // With a trigger of 2 and a maximum of 10, an impulse of 6 gives (6 - 2) / 8 = 0.5. A
        // maximum at or below the trigger leaves no range to divide by, so the sound plays at full
        // volume.
        var volume = range > 0f ? Mathx.Clamp01((impulse.Length() - impulseTrigger) / range) : 1f;
        audioSource.Volume = volume;
        LastVolume = volume;
    }
}
