using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>Batched capsule overlaps: queue during the physics step, read the hits in the next frame.</summary>
[ExecutionOrder(-9999)]
public class OverlapCapsuleFactory : OverlapFactoryBase<OverlapCapsuleFactory.CapsuleCommand>
{
    /// <summary>Queues a capsule query between two world points and returns its index in the next batch.</summary>
    public int ScheduleOverlap(Vector3 point0, Vector3 point1, float radius, int layer, QueryTriggerInteraction hitTriggers) =>
        Enqueue(new CapsuleCommand(point0, point1, radius, layer, hitTriggers));

    protected override int Overlap(PhysicsWorld world, in CapsuleCommand command, Collider[] hits) =>
        world.OverlapCapsuleNonAlloc(command.Point0, command.Point1, command.Radius, hits, command.Layer, command.Triggers);

    public readonly record struct CapsuleCommand(Vector3 Point0, Vector3 Point1, float Radius, int Layer, QueryTriggerInteraction Triggers);
}
