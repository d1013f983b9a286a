using Zoo.Engine;
using Zoo.Engine.Physics;

namespace RazIdivevazur.PlayerLocal._LocomotionSystem.Scripts.Locomotion;

/// <summary>Casts a short ray along its forward direction each physics step and keeps every hit.</summary>
public sealed class RayGroundChecker : Component
{
    private readonly List<RaycastHit> hits = new();
    private bool isHitting;

    public int checkMask = PhysicsWorld.AllLayers;

    public float rayDistance = 0.1f;

    public bool IsHitting => isHitting;

    public IReadOnlyList<RaycastHit> Hits => hits;

    protected override void OnFixedUpdate()
    {
        hits.Clear();
        hits.AddRange(PhysicsWorld.Of(Host).RaycastAll(Transform.Position, Transform.Forward, rayDistance, checkMask));
        isHitting = hits.Count > 0;
    }
}
