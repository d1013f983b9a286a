using System.Numerics;
using _Sources.Scripts.Interaction;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Tweening;

namespace Veltrane.Actors;

/// <summary>
/// A spray that grows hair: a press pulls its trigger, and while the trigger stands above 0 each physics step casts a
/// 10 m ray that pushes what it hits and paints hair onto a character's paintables with the brush; the spray kicks
/// back in the hand by the trigger's strength.
/// </summary>
public sealed class HairGrower : Component, IUsableItem
{
    public const float Range = 10f;

    public Pickup? _pickup;
    public ActorPainter? _brush;
    public Transform? _shotPoint;
    public float _maxRecoilForce = 400f;
    public float _maxHitForce = 100f;
    public float _hapticForce = 1f;
    public int hitLayer = ~0;
    public float _triggerValue = TriggerPull.Rest;
    private Sequence? _triggerSequence;

    private readonly RaycastHit[] _hits = new RaycastHit[8];

    public float TriggerValue => _triggerValue;

    /// <summary>Physics steps in which the ray was cast (a measure for tests and the showcase).</summary>
    public int HitPasses { get; private set; }

    public Transform ShotPoint => _shotPoint ?? Transform;

    public void Use()
    {
        _triggerSequence?.Kill();
        _triggerSequence = TriggerPull.Start(Host, () => _triggerValue, v => _triggerValue = v);
    }

    protected override void OnCreate()
    {
        _pickup ??= GetComponent<Pickup>();
        _brush ??= GetComponent<ActorPainter>();
    }

    protected override void OnDestroy() => _triggerSequence?.Kill();

    protected override void OnFixedUpdate()
    {
        var strength = Math.Clamp(_triggerValue, 0f, 1f);
        var point = ShotPoint;
        if (_triggerValue > 0f)
        {
            HitPass(point, strength);
        }

        if (_pickup?.MainGrip is { IsGrabbed: true } && _pickup.Rigidbody is { } body)
        {
            body.AddForceAtPosition(-point.Forward * (_maxRecoilForce * strength), point.Position, ForceMode.Force);
            _pickup.PlayHaptic(_hapticForce * _triggerValue, Time.FixedDeltaTime);
        }
    }

    private void HitPass(Transform point, float strength)
    {
        HitPasses++;
        if (!ItemRays.Cast(PhysicsWorld.Of(Host), point.Position, point.Forward, Range, hitLayer, _pickup?.Rigidbody, _hits, out var hit))
        {
            return;
        }

        hit.Rigidbody?.AddForceAtPosition(point.Forward * (_maxHitForce * strength), hit.Point, ForceMode.Force);
        if (ActorPart.InstallerOf(hit.Collider.SceneObject) is { } installer)
        {
            _brush?.Draw(installer.GetModule<ActorPaintableContainerModule>(), hit.Point, -1f);
        }
    }
}
