using System.Numerics;

namespace Zoo.Engine;

/// <summary>A position and rotation in one frame of reference.</summary>
public record struct Pose(Vector3 Position, Quaternion Rotation)
{
    public static Pose Identity => new(Vector3.Zero, Quaternion.Identity);

    public readonly Vector3 Forward => Quat.Forward(Rotation);

    public readonly Vector3 Up => Quat.Up(Rotation);

    public readonly Vector3 Right => Quat.Right(Rotation);

    /// <summary>A pose given relative to this one, expressed in this pose's parent frame.</summary>
    public readonly Pose Transform(Pose local) =>
        new(Position + Vector3.Transform(local.Position, Rotation), Quat.Normalize(Rotation * local.Rotation));

    /// <summary>A pose given in this pose's parent frame, expressed relative to this one.</summary>
    public readonly Pose InverseTransform(Pose world)
    {
        var inverse = Quat.Inverse(Rotation);
        return new Pose(Vector3.Transform(world.Position - Position, inverse), Quat.Normalize(inverse * world.Rotation));
    }

    public readonly Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local, Rotation);

    public readonly Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world - Position, Quat.Inverse(Rotation));
}
