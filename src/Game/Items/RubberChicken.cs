using System.Collections;
using _Sources.Scripts.Interaction;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Audio;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Veltrane.Zoo;

/// <summary>
/// The squeaky rubber chicken. A use squeezes it for about a second: it swells quickly toward a falling target, then
/// deflates with the squeak, no faster than one full squeeze per squeak clip, and breathes in (a looping inhale) when it
/// swells again after a squeak. A knock on it while it rests at zero squeezes it by the impulse, silently; a running
/// squeeze picks the new value up. Blend shape 0 of the skin shows the squeeze (0-100).
/// </summary>
public sealed class RubberChicken : Component, IUsableItem, ICollisionEnterHandler
{
    public Transform? _transform;
    public Pickup? _pickup;
    public SkinnedMeshRenderer? _skin;
    public Sound? _audioClipNoise;
    public Sound? _audioClipInhale;
    public float _inhaleSpeed = 10f;
    public Curve _volumeCurve = Curve.Linear(0f, 0.4f, 1f, 1f);
    public float _pitchRange = 0.1f;
    public float _maxDeltaVelocity = 0.1f;
    public float _minImpulse = 0.5f;
    public float _maxImpulse = 2f;
    public float _value;
    public bool _directionFlag;
    private AudioSource? _audioSourceNoise;
    private AudioSource? _audioSourceInhale;
    private RoutineHandle _routine;

    [Inject]
    private AudioManager _audioManager = null!;

    /// <summary>The current squeeze, 0 (round) to 1 (squashed).</summary>
    public float Value => _value;

    /// <summary>Whether a squeeze started by a use is running.</summary>
    public bool IsSqueezing => _routine.IsRunning;

    /// <summary>Squeaks started (each deflation after a swell starts one).</summary>
    public int Squeaks { get; private set; }

    public void Use() => OnHit();

    /// <summary>Starts a squeeze when the chicken is held and none runs.</summary>
    public void OnHit()
    {
        if (_pickup == null || !_pickup.CheckIsGrabbed() || _routine.IsRunning)
        {
            return;
        }

        _routine = StartRoutine(SoundRoutine());
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (_value > 0f)
        {
            return;
        }

        var impulse = collision.Impulse.Length();
        if (impulse >= _minImpulse)
        {
            _value = Math.Clamp((impulse - _minImpulse) / (_maxImpulse - _minImpulse), 0f, 1f);
            _directionFlag = false;
            ShowSqueeze();
        }
    }

    public void TryStopSound(ref AudioSource? source, bool isForce)
    {
        if (source != null && (isForce || !source.IsPlaying || source.Volume <= 0f))
        {
            _audioManager.TryStopSource(source);
            source = null;
        }
    }

    protected override void OnCreate()
    {
        _transform ??= Transform;
        _pickup ??= GetComponent<Pickup>();
        _skin ??= GetComponentInChildren<SkinnedMeshRenderer>(true);
    }

    protected override void OnDisable()
    {
        _routine.Stop();
        TryStopSound(ref _audioSourceNoise, true);
        TryStopSound(ref _audioSourceInhale, true);
    }

    private IEnumerator SoundRoutine()
    {
        var t = 1f;
        var first = true;
        while (true)
        {
            if (!first && t <= 0f)
            {
                yield break;
            }

            first = false;
            var dt = Time.DeltaTime;
            var d = t - _value;
            if (d < 0f)
            {
                var length = _audioClipNoise?.Clips is { Length: > 0 } clips && clips[0] != null ? clips[0].Length : 0f;
                _value = length > 0f ? MoveTowards(_value, t, dt / length) : t;
                if (!_directionFlag)
                {
                    _directionFlag = true;
                    TryStopSound(ref _audioSourceNoise, true);
                    TryStopSound(ref _audioSourceInhale, true);
                    Squeaks++;
                    _audioSourceNoise = _audioManager.PlaySound(_audioClipNoise, _transform);
                    if (_audioSourceNoise != null)
                    {
                        _audioSourceNoise.PlaybackTime = length * Math.Clamp(1f - _value, 0f, 0.99f);
                        _audioSourceNoise.Volume = _volumeCurve.Evaluate(_value);
                        _audioSourceNoise.Pitch = 1f + GameRandom.Of(Host).Range(-_pitchRange, _pitchRange);
                    }
                }
            }
            else if (d > 0f)
            {
                _value += d * Math.Clamp(dt * _inhaleSpeed, 0f, 1f);
                if (_directionFlag)
                {
                    _directionFlag = false;
                    TryStopSound(ref _audioSourceNoise, true);
                    TryStopSound(ref _audioSourceInhale, true);
                    _audioSourceInhale = _audioManager.PlaySound(_audioClipInhale, _transform);
                    if (_audioSourceInhale != null)
                    {
                        _audioSourceInhale.Loop = true;
                    }
                }
            }
            else
            {
                TryStopSound(ref _audioSourceNoise, false);
                TryStopSound(ref _audioSourceInhale, false);
            }

            if (!_directionFlag && dt > 0f)
            {
                var volume = MathF.Abs(d / dt) / _maxDeltaVelocity;
                if (_audioSourceNoise != null)
                {
                    _audioSourceNoise.Volume = volume;
                }

                if (_audioSourceInhale != null)
                {
                    _audioSourceInhale.Volume = volume;
                }
            }

            ShowSqueeze();
            t -= dt;
            yield return null;
        }
    }

    private void ShowSqueeze()
    {
        if (_skin != null)
        {
            _skin.SetBlendShapeWeight(0, _value * 100f);
        }
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);
}
