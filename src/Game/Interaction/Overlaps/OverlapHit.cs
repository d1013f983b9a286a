using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>One hit slot of an overlap query: the collider's instance id (0 = empty) and the collider.</summary>
public readonly struct OverlapHit
{
    public OverlapHit(Collider? collider)
    {
        Collider = collider;
        InstanceId = collider?.InstanceId ?? 0;
    }

    public int InstanceId { get; }

    public Collider? Collider { get; }

    public bool IsEmpty => InstanceId == 0 || Collider is null;
}
