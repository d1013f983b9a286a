using GeneralTools;
using Interaction;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo;

/// <summary>
/// A cigarette: it fits characters' mouth sockets, and the first touch of a flame (a trigger tagged "Fire") lights it,
/// smoke rising from its end until it goes back to its pool; it can light again after that.
/// </summary>
public sealed class Cigarette : Component, ITriggerEnterHandler
{
    /// <summary>The tag of the flames that light cigarettes.</summary>
    public const string FireTag = "Fire";

    public Socketable? _socketable;
    public Transform? _tabakTransform;
    public ParticlesTypes _particlesType = new(ParticleKind.Smoke);
    public bool _inProgress;

    [Inject]
    private ParticlesPooling _particlesPooling = null!;

    public bool IsLit => _inProgress;

    /// <summary>How many times it was lit (a measure for tests and the showcase).</summary>
    public int Lightings { get; private set; }

    public void OnTriggerEnter(Collider other)
    {
        if (_inProgress || !IsActiveAndEnabled || other == null || !other.IsTrigger || !other.CompareTag(FireTag))
        {
            return;
        }

        _inProgress = true;
        Lightings++;
        _particlesPooling.TryPlayWithLock(InstanceId, _particlesType, out _, _tabakTransform ?? Transform, true);
    }

    protected override void OnCreate() => _socketable ??= GetComponent<Socketable>();

    protected override void OnDisable()
    {
        _particlesPooling.TryStopWithUnlock(InstanceId, _particlesType);
        _inProgress = false;
    }
}
