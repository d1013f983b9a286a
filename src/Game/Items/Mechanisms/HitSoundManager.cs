using System.Numerics;
using Veltrane.Audio;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo;

/// <summary>
/// The one impact sound of every <see cref="HitSound"/> object in the scene: at most one sound per 0.1 s of game time
/// scene-wide, louder for harder contacts (impulse 0 to 4).
/// </summary>
public sealed class HitSoundManager : Component
{
    public Sound? _hitSound;
    public float _period = 0.1f;
    public Vector2 _hitForceMinMax = new(0f, 4f);
    private float _time = float.NegativeInfinity;

    [Inject]
    private AudioManager _audioManager = null!;

    /// <summary>Sounds let through (a measure for tests and the showcase).</summary>
    public int Played { get; private set; }

    public AudioManager AudioManager => _audioManager;

    public void HitSound(Vector3 point, Vector3 impulse)
    {
        var now = Time.Time;
        if (now - _time < _period)
        {
            return;
        }

        _time = now;
        Played++;
        var source = _audioManager.PlaySound(_hitSound, point);
        if (source != null)
        {
            source.Volume = Volume(impulse, _hitForceMinMax);
        }
    }

    /// <summary>clamp01((|impulse| - min) / (max - min)); a non-finite impulse is silent.</summary>
    public static float Volume(Vector3 impulse, Vector2 minMax)
    {
        var length = impulse.Length();
        if (!float.IsFinite(length) || minMax.Y <= minMax.X)
        {
            return 0f;
        }

        return Math.Clamp((length - minMax.X) / (minMax.Y - minMax.X), 0f, 1f);
    }
}
