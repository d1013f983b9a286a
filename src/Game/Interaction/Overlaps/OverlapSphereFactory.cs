using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>Batched sphere overlaps: queue during the physics step, read the hits in the next frame.</summary>
[ExecutionOrder(-9999)]
public class OverlapSphereFactory : OverlapFactoryBase<OverlapSphereFactory.SphereCommand>
{
    /// <summary>Queues a sphere query and returns its index in the next batch.</summary>
    public int ScheduleOverlap(Vector3 position, float radius, int layer, QueryTriggerInteraction hitTriggers) =>
        Enqueue(new SphereCommand(position, radius, layer, hitTriggers));

    protected override int Overlap(PhysicsWorld world, in SphereCommand command, Collider[] hits) =>
        world.OverlapSphereNonAlloc(command.Position, command.Radius, hits, command.Layer, command.Triggers);

    public readonly record struct SphereCommand(Vector3 Position, float Radius, int Layer, QueryTriggerInteraction Triggers);
}
