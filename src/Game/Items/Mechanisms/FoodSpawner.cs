/*
 * Handles two buttons that share nothing but the component. A food press is settled at once in
 * OnFoodPress: it takes an item from the pool and throws it down, or plays the error sound. A
 * water press only sets a target and a closing timer; OnFixedUpdate moves the valve towards that
 * target and drives the stream, the sound volume and WaterHits from it. CloseWater, called by the
 * timer or from outside, sets the target back to 0, and the physics steps then do the fading and
 * stop the sound.
 */
using System.Numerics;
using Effects;
using GeneralTools;
using Interface;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Audio;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;
using Zoo.Engine.Tweening;

namespace Veltrane.Zoo;

/// <summary>
/// The food machine at the bars. Its food button drops a random pooled food from the spout, at most one per second
/// (an early press or an empty pool only buzzes); its water button opens the water stream, which runs until
/// <see cref="_waterDuration"/> real seconds after the last press and then closes at <see cref="_waterLerpSpeed"/> per second.
/// </summary>
public sealed class FoodSpawner : Component
{
    public WorldButton? _button;
    public Transform? _spawnPoint;
    public float _period = 1f;
    public float _force = 1f;
    public BitFlags _foodTypes;
    public Sound? _okSound;
    public Sound? _errorSound;
    public Sound? _waterSound;
    public Sound? _clickSound;
    public WaterFlow? _waterFlow;
    public Transform? _waterPoint;
    public WorldButton? _waterButton;
    public int _waterLayermask = ~0;
    public float _waterDuration = 4f;
    public float _waterLerpSpeed = 1f;
    /// <summary>
    /// Negative infinity makes the elapsed time infinite, so the first press passes the period
    /// check.
    /// </summary>
    private float _lastFoodTime = float.NegativeInfinity;
    /// <summary>
    /// The target jumps between 0 and 1, while _waterValveLerp follows it gradually and is what
    /// stream and sound use.
    /// </summary>
    private float _waterValveTarget;
    private float _waterValveLerp;
    private Tween? _waterDurationTween;
    private AudioSource? _audioSource;

    [Inject]
    private PickupPooling _pickupPooling = null!;

    [Inject]
    private AudioManager _audioManager = null!;

    public float WaterValve => _waterValveLerp;

    public float WaterValveTarget => _waterValveTarget;

    /// <summary>Food items dispensed so far.</summary>
    public int Dispensed { get; private set; }

    /// <summary>Whether the stream reached something on its last physics step.</summary>
    public bool WaterHits { get; private set; }

    public void OnFoodPress()
    {
        var spout = _spawnPoint ?? Transform;
        _audioManager.PlaySound(_clickSound, _button != null ? _button.Transform.Position : spout.Position);
        // The order matters: the period is checked first, so an early press takes nothing from the
        // pool.
        if (Time.Time - _lastFoodTime < _period || !_pickupPooling.TryGetRandom(out var item, _foodTypes, true) || item == null)
        {
            _audioManager.PlaySound(_errorSound, spout.Position);
            return;
        }

        _audioManager.PlaySound(_okSound, spout.Position);
        LooseItem.Reset(item);
        // Detached before it is placed, so the item no longer moves with a former parent.
        item.Transform.SetParent(null, true);
        item.Transform.Position = spout.Position;
        item.Transform.Rotation = spout.Rotation;
        if (item.Pickup?.Rigidbody is { } body)
        {
            body.Position = spout.Position;
            body.Velocity = Vector3.Zero;
            // VelocityChange ignores mass, so each food leaves at speed _force, straight down in
            // world space however the spout is turned.
            body.AddForce(-Vector3.UnitY * _force, ForceMode.VelocityChange);
        }

        // Set on success alone, so a refused press does not restart the wait. After food at 10.0,
        // a press at 10.6 buzzes and one at 11.0 is served.
        _lastFoodTime = Time.Time;
        Dispensed++;
    }

    public void OnWaterState()
    {
        _audioManager.PlaySound(_clickSound, _waterButton != null ? _waterButton.Transform.Position : Transform.Position);
        _waterValveTarget = 1f;
        _waterFlow?.ChangeFxState(true);
        // Drops the pending close, so the running time counts from the latest press.
        _waterDurationTween?.Kill();
        _waterDurationTween = null;
        // A source that is still playing from an earlier press is reused, so presses do not stack
        // up loops.
        if (_audioSource == null || !_audioSource.Enabled)
        {
            _audioSource = _audioManager.PlaySound(_waterSound, _waterPoint ?? Transform);
            if (_audioSource != null)
            {
                _audioSource.Loop = true;
            }
        }

        if (_audioSource != null)
        {
            // Starts silent; OnFixedUpdate sets the volume to the valve's opening on each step.
            _audioSource.Volume = 0f;
            _audioSource.Play();
        }

        _waterDurationTween = Tweens.DelayedCall(Host, _waterDuration, CloseWater, unscaledTime: true);
    }

    protected override void OnEnable()
    {
        if (_button != null)
        {
            _button.OnPress += OnFoodPress;
        }

        if (_waterButton != null)
        {
            _waterButton.OnPress += OnWaterState;
        }
    }

    protected override void OnDisable()
    {
        if (_button != null)
        {
            _button.OnPress -= OnFoodPress;
        }

        if (_waterButton != null)
        {
            _waterButton.OnPress -= OnWaterState;
        }
    }

    /// <summary>
    /// Keeps the delayed CloseWater from running on a destroyed component.
    /// </summary>
    protected override void OnDestroy() => _waterDurationTween?.Kill();

    protected override void OnFixedUpdate()
    {
        var step = Time.FixedDeltaTime * _waterLerpSpeed;
        // Min and Max stop the valve exactly at its target. At speed 1 and a step of 0.02 it moves
        // 0.02 at a time, so opening fully takes about 50 steps.
        _waterValveLerp = _waterValveLerp < _waterValveTarget
            ? Math.Min(_waterValveTarget, _waterValveLerp + step)
            : Math.Max(_waterValveTarget, _waterValveLerp - step);
        _waterFlow?.UpdateValve(_waterValveLerp, false);
        if (_audioSource != null)
        {
            _audioSource.Volume = _waterValveLerp;
        }

        if (_waterValveLerp <= 0f)
        {
            _waterFlow?.ChangeFxState(false);
            if (_audioSource != null)
            {
                _audioManager.TryStopSource(_audioSource);
                // Forgotten once stopped, so later closed steps do not stop it again and the next
                // press asks for a new source.
                _audioSource = null;
            }

            WaterHits = false;
            return;
        }

        WaterHits = _waterFlow != null && _waterFlow.Raycast(out _, _waterLayermask, out _);
    }

    /// <summary>Shuts the water off now (it also shuts itself after its running time).</summary>
    public void CloseWater()
    {
        _waterDurationTween?.Kill();
        _waterDurationTween = null;
        _waterValveTarget = 0f;
        // The effect goes off at once, but the valve is still open here, so the ray in
        // OnFixedUpdate can go on reporting hits until it reaches 0.
        _waterFlow?.ChangeFxState(false);
    }
}
