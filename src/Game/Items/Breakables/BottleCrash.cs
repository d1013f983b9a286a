using System.Numerics;
using Effects;
using GeneralTools;
using Veltrane.Audio;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.VR;

/// <summary>
/// A bottle (or anything built the same way, such as a coconut) that breaks on any hit its receiver reports: the whole
/// shape gives way to the broken one, a separate pooled bottom piece drops where the bottom was, glass flies and the
/// outlines follow the broken shape. A broken or socketed bottle ignores hits; enabled again it is whole.
/// </summary>
public sealed class BottleCrash : Component, IBreakable
{
    public SceneObject? _bottleMesh;
    public SceneObject? _bottleTopMesh;
    public HitRecieverBase? _hitReciever;
    public PickupTypes? _bottomType;
    public Transform? _bottleBottomSpawn;
    public ParticlesTypes? _breakParticlesType;
    public Transform? _breakParticleSpawn;
    public Sound? _breakSound;
    public Socketable? _socketable;
    public OutlineRenderer? outlineRenderer;
    public OutlineRenderer? targetOutlineRenderer;
    private Transform _transform = null!;

    [Inject]
    private AudioManager _audioManager = null!;

    [Inject]
    private PickupPooling _pickupPooling = null!;

    [Inject]
    private ParticlesPooling _particlesPooling = null!;

    public bool IsBroken => _bottleTopMesh != null && _bottleTopMesh.ActiveSelf;

    public void Break() => OnHit(null, Vector3.Zero, Vector3.Zero, 0f);

    public void OnHit(SceneObject? source, Vector3 point, Vector3 impulse, float impulseTrigger)
    {
        if (IsBroken || (_socketable != null && _socketable.IsAttached))
        {
            return;
        }

        _bottleMesh?.SetActive(false);
        _bottleTopMesh?.SetActive(true);
        if (_bottomType != null && _pickupPooling.TryGet(_bottomType, out var bottom, true) && bottom != null)
        {
            var spawn = _bottleBottomSpawn ?? _transform;
            bottom.Transform.SetParent(null, true);
            bottom.Transform.Position = spawn.Position;
            bottom.Transform.Rotation = spawn.Rotation;
        }

        if (_breakParticlesType != null)
        {
            var at = _breakParticleSpawn ?? _transform;
            _particlesPooling.TryPlay(_breakParticlesType, out _, at.Position, at.Rotation, null);
        }

        _audioManager.PlaySound(_breakSound, _transform.Position);
        _socketable?.Pickup?.ChangeOutline(outlineRenderer, targetOutlineRenderer);
    }

    protected override void OnCreate()
    {
        _transform = Transform;
        _socketable ??= GetComponent<Socketable>();
        _hitReciever ??= GetComponent<HitRecieverBase>();
    }

    protected override void OnEnable()
    {
        _bottleMesh?.SetActive(true);
        _bottleTopMesh?.SetActive(false);
        if (_hitReciever != null)
        {
            _hitReciever.OnHit += OnHit;
        }
    }

    protected override void OnDisable()
    {
        if (_hitReciever != null)
        {
            _hitReciever.OnHit -= OnHit;
        }
    }
}
