/*
 * Runs the life of a reusable foam blob as a small state machine driven by OnUpdate.
 * PrepareToShoot resets the state and switches the object on; the deadline it sets, or an earlier
 * call to Dissolve, starts the dissolve. Progress then climbs from 0 to 1 and is passed to the
 * manager with each draw request, until the blob deactivates itself and waits for the next
 * PrepareToShoot.
 */
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>
/// One blob of the foam ring: launched by <see cref="PrepareToShoot"/>, it flies and lies on its own body until its
/// dissolve delay has passed, then shrinks away over <see cref="DissolveDuration"/> and switches itself off. Each
/// frame it asks the manager to draw it; it has no renderer of its own.
/// </summary>
public sealed class Foam : Component
{
    public Rigidbody? _rigidbody;
    public Collider? _collider;
    public float _dragDynamic = 3f;
    public float _dragStatic = 20f;
    public float _dissolveDelay = 7f;
    public float _dissolveDuration = 0.5f;
    public float _seed;
    private bool _isDissolving;
    /// <summary>
    /// Compared with Time.Time. It starts at zero, so a blob enabled without PrepareToShoot begins
    /// dissolving on its first update.
    /// </summary>
    private float _dissolveTime;
    private float _dissolveProgress;

    [Inject]
    private FoamManager _foamManager = null!;

    public int Index { get; set; }

    public Rigidbody? Rigidbody => _rigidbody;

    public float DragDynamic
    {
        get => _dragDynamic;
        set => _dragDynamic = value;
    }

    public float DragStatic
    {
        get => _dragStatic;
        set => _dragStatic = value;
    }

    public float DissolveDelay
    {
        get => _dissolveDelay;
        set => _dissolveDelay = value;
    }

    public float DissolveDuration
    {
        get => _dissolveDuration;
        set => _dissolveDuration = value;
    }

    public float Seed
    {
        get => _seed;
        set => _seed = value;
    }

    public bool IsDissolving => _isDissolving;

    public float DissolveProgress => _dissolveProgress;

    /// <summary>
    /// Clears any velocity left from the previous use, so a launch velocity has to be given after
    /// this call. Activation comes last, once the state is fresh.
    /// </summary>
    public void PrepareToShoot()
    {
        _isDissolving = false;
        _dissolveProgress = 0f;
        _dissolveTime = Time.Time + _dissolveDelay;
        if (_rigidbody != null)
        {
            _rigidbody.IsKinematic = false;
            _rigidbody.UseGravity = true;
            _rigidbody.Drag = _dragDynamic;
            _rigidbody.Velocity = Vector3.Zero;
            _rigidbody.AngularVelocity = Vector3.Zero;
        }

        if (_collider != null)
        {
            _collider.IsTrigger = false;
        }

        SceneObject.SetActive(true);
    }

    public void Dissolve()
    {
        // A repeated call changes nothing, so a dissolve under way keeps its progress.
        if (_isDissolving)
        {
            return;
        }

        _isDissolving = true;
        _dissolveTime = Time.Time;
    }

    protected override void OnCreate()
    {
        _rigidbody ??= GetComponent<Rigidbody>();
        _collider ??= GetComponent<Collider>();
    }

    protected override void OnUpdate()
    {
        if (_isDissolving || Time.Time >= _dissolveTime)
        {
            _isDissolving = true;
            if (_dissolveProgress < 1f)
            {
                // With a duration of 0.5 and frames of 0.02 s, progress grows by 0.04 a frame and
                // ends after about 25. The floor on the duration avoids dividing by zero.
                _dissolveProgress = Math.Min(1f, _dissolveProgress + (Time.DeltaTime / Math.Max(1e-4f, _dissolveDuration)));
            }
        }

        var velocity = _rigidbody?.Velocity ?? Vector3.Zero;
        _foamManager.ScheduleFoamDrawing(Transform, velocity, _seed, _dissolveProgress);
        if (_isDissolving && _dissolveProgress >= 1f)
        {
            // Progress stays at 1, so the blob would switch off again on its next update if it
            // were activated without PrepareToShoot.
            _isDissolving = false;
            SceneObject.SetActive(false);
        }
    }
}
