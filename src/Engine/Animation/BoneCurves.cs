namespace Zoo.Engine.Animation;

/// <summary>
/// The animated channels of one bone in a clip, as offsets from the skeleton's rest pose: a position added to the rest
/// position (metres, in the parent's space), Euler angles in degrees applied after the rest rotation (z, then x,
/// then y), and scale factors on the rest scale. A channel with some of its three curves missing reads 0 (position
/// and angles) or 1 (scale) for them; a channel with none is not written, so the bone keeps what it has.
/// </summary>
public sealed class BoneCurves
{
    internal BoneCurves(string bone)
    {
        Bone = bone;
    }

    public string Bone { get; }

    public Curve? PositionX { get; set; }

    public Curve? PositionY { get; set; }

    public Curve? PositionZ { get; set; }

    public Curve? RotationX { get; set; }

    public Curve? RotationY { get; set; }

    public Curve? RotationZ { get; set; }

    public Curve? ScaleX { get; set; }

    public Curve? ScaleY { get; set; }

    public Curve? ScaleZ { get; set; }

    public bool HasPosition => PositionX != null || PositionY != null || PositionZ != null;

    public bool HasRotation => RotationX != null || RotationY != null || RotationZ != null;

    public bool HasScale => ScaleX != null || ScaleY != null || ScaleZ != null;
}
