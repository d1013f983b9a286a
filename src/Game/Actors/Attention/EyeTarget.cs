using System.Numerics;
using VLQ;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>Something worth looking at; it is a member of the scene's registry exactly while it is enabled.</summary>
public class EyeTarget : Component
{
    public EyeTargetType _eyeTargetType = EyeTargetType.Player;
    public float _maxOffset = 0.05f;
    public float _weight = 1f;

    private Transform? _transform;

    [InjectOptional]
    private EyeTargets? _eyeTargets = null;

    public EyeTargetType EyeTargetType => _eyeTargetType;

    public new Transform Transform => _transform ??= base.Transform;

    public float Weight => _weight;

    /// <summary>A fresh offset of length <see cref="_maxOffset"/> in a random direction.</summary>
    public Vector3 RandomOffset => Utilities.RandomVector(_maxOffset);

    /// <summary>Leaves the registry for good: the target is then only offered by whoever holds it.</summary>
    public void LeaveRegistry()
    {
        _eyeTargets?.Unregister(this);
        _eyeTargets = null;
    }

    protected override void OnCreate() => _transform = base.Transform;

    protected override void OnEnable() => _eyeTargets?.Register(this);

    protected override void OnDisable() => _eyeTargets?.Unregister(this);
}
