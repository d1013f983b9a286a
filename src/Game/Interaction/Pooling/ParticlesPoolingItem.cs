using System.Numerics;
using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Rendering;

namespace Veltrane.VR;

/// <summary>A pooled particle effect. It plays where it is told and returns to its pool once its particles have died out.</summary>
public class ParticlesPoolingItem : PoolingItemBase<ParticlesTypes, ParticlesPoolingItem>
{
    public ParticleSystem[]? _particleSystems;
    public Renderer[]? _particleRenderers;

    [Inject]
    private ParticlesPooling _pooling = null!;

    private bool _wasPlaying;

    public ParticleSystem[] ParticleSystems => _particleSystems ?? Array.Empty<ParticleSystem>();

    public Renderer[] ParticleRenderers => _particleRenderers ?? Array.Empty<Renderer>();

    public override PoolingBase<ParticlesTypes, ParticlesPoolingItem>? Pooling => OwnerPool ?? _pooling;

    public override ParticlesPoolingItem ThisItem => this;

    protected override void SearchComponents()
    {
        TryBufferComponents(ref _particleSystems, inChildren: true);
        TryBufferComponents(ref _particleRenderers, inChildren: true);
    }

    /// <summary>Plays at a world pose; with a parent the instance moves under it first, keeping its world pose.</summary>
    public void Play(Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (SceneObject.ActiveSelf)
        {
            return;
        }

        var own = base.Transform;
        if (parent != null)
        {
            own.SetParent(parent, true);
        }

        own.Position = position;
        own.Rotation = rotation;
        SceneObject.SetActive(true);
        var first = FirstSystem;
        if (first != null && !first.IsEmitting)
        {
            first.Play(true);
        }

        _wasPlaying = first != null;
    }

    public void Play(Transform? target, bool changeParent)
    {
        if (target == null)
        {
            Play(Vector3.Zero, Quaternion.Identity, null);
            return;
        }

        Play(target.Position, target.Rotation, changeParent ? target : null);
    }

    /// <summary>Ends emission; the live particles finish and the effect then returns to its pool.</summary>
    public void Stop()
    {
        var first = FirstSystem;
        if (first != null && first.IsEmitting)
        {
            first.Stop(true);
        }
    }

    /// <summary>The particle system has stopped: back under the pool's transform, then deactivated (released).</summary>
    public void OnParticleSystemStopped()
    {
        _wasPlaying = false;
        var pool = Pooling;
        if (pool != null && !pool.IsDestroyed)
        {
            base.Transform.SetParent(pool.Transform, true);
        }

        SceneObject.SetActive(false);
    }

    protected override void Tick(float delta)
    {
        base.Tick(delta);
        var first = FirstSystem;
        if (_wasPlaying && first != null && !first.IsPlaying && SceneObject.ActiveSelf)
        {
            OnParticleSystemStopped();
        }
    }

    private ParticleSystem? FirstSystem => _particleSystems is { Length: > 0 } systems ? systems[0] : null;
}
