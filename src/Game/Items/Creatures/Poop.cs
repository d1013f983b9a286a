using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;
using Zoo.Engine.Tweening;

namespace Veltrane.Zoo;

/// <summary>
/// The pigeon's dropping: a short-lived projectile. Its first contact after it leaves the pool hits the receiver of the
/// body it touches (with no impulse); after <see cref="_deactivateTime"/> seconds of real time it shrinks away over
/// <see cref="_scaleDuration"/> and goes back to its pool. Each launch gives it a new "_Offset" look on its own copy
/// of the material, so droppings sharing a material keep their own looks.
/// </summary>
public sealed class Poop : Component, ICollisionEnterHandler
{
    private static readonly int OffsetId = Shader.PropertyToID("_Offset");

    public Transform? _transform;
    public Rigidbody? _rigidbody;
    public Collider? _collider;
    public Transform? _scaleRoot;
    public Renderer? _renderer;
    public float _deactivateTime = 5f;
    public float _scaleDuration = 0.5f;

    private bool _wasCollided;
    private Vector3 _initScale = Vector3.One;
    private Tween? _delay;
    private Tween? _shrink;

    public Rigidbody? Rigidbody => _rigidbody;

    public Collider? Collider => _collider;

    /// <summary>Whether a contact since the launch has been taken (only the first one hits).</summary>
    public bool WasCollided => _wasCollided;

    public void OnCollisionEnter(Collision collision)
    {
        if (_wasCollided)
        {
            return;
        }

        _wasCollided = true;
        var receiver = collision.Rigidbody?.SceneObject.GetComponent<HitRecieverBase>();
        receiver?.Hit(SceneObject, _transform!.Position, Vector3.Zero);
    }

    protected override void OnCreate()
    {
        _transform ??= Transform;
        _rigidbody ??= GetComponent<Rigidbody>();
        _collider ??= GetComponentInChildren<Collider>();
        _scaleRoot ??= _transform;
        _renderer ??= GetComponentInChildren<Renderer>();
        _initScale = _scaleRoot.LocalScale;
    }

    protected override void OnEnable()
    {
        _wasCollided = false;
        _shrink?.Kill();
        _delay?.Kill();
        _scaleRoot!.LocalScale = _initScale;
        _delay = Tweens.DelayedCall(Host, _deactivateTime, Shrink, unscaledTime: true).SetLink(this);
        if (_renderer != null)
        {
            // The renderer's own copy: a shared material would change the look of every dropping at once.
            _renderer.Material?.SetFloat(OffsetId, GameRandom.Of(Host).Range(0f, 100f));
        }
    }

    protected override void OnDisable()
    {
        _delay?.Kill();
        _shrink?.Kill();
        _delay = null;
        _shrink = null;
    }

    private void Shrink()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        _shrink = _scaleRoot!.TweenScale(Vector3.Zero, _scaleDuration).SetLink(this).OnComplete(() => SceneObject.SetActive(false));
    }
}
