using Zoo.Engine;

/// <summary>The harpoon's arrow: a simulated projectile with the point its rope is tied to and the point a caught item lines up with.</summary>
public sealed class HarpoonArrowPreview : TrajectorySimulatedBullet
{
    public Transform? _ropeConnectionPoint;
    public Transform? _attachPoint;

    public Transform RopeConnectionPoint => _ropeConnectionPoint ?? Transform;

    public Transform AttachPoint => _attachPoint ?? Transform;
}
