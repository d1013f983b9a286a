using System.Numerics;

namespace Zoo.Engine.Animation.Rigging;

/// <summary>
/// Turns an object so one of its local axes points at the weighted mean of its sources' positions, within angle
/// limits, then applies a fixed offset rotation.
/// </summary>
public sealed class MultiAimConstraint : RigConstraint
{
    public Transform? ConstrainedObject { get; set; }

    public List<WeightedTransform> Sources { get; } = new();

    /// <summary>The local axis that aims (default +z).</summary>
    public Vector3 AimAxis { get; set; } = Vector3.UnitZ;

    /// <summary>Euler angles (degrees) applied after aiming, in the object's local frame.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Largest turn away from the animated aim, in degrees.</summary>
    public float MaxAngle { get; set; } = 180f;

    public override void Apply(float weight)
    {
        var constrained = ConstrainedObject;
        if (constrained == null || Sources.Count == 0)
        {
            return;
        }

        var sum = Vector3.Zero;
        var total = 0f;
        foreach (var source in Sources)
        {
            if (source.Transform == null || !(source.Weight > 0f))
            {
                continue;
            }

            sum += source.Transform.Position * source.Weight;
            total += source.Weight;
        }

        if (total <= 0f)
        {
            return;
        }

        var point = sum / total;
        var rotation = constrained.Rotation;
        var aim = Vector3.Transform(Vec3.SafeNormalize(AimAxis), rotation);
        var toPoint = point - constrained.Position;
        if (toPoint.LengthSquared() < 1e-10f || aim == Vector3.Zero)
        {
            return;
        }

        var wanted = LookAtSolver.ClampDirection(aim, toPoint, 1f - Math.Clamp(MaxAngle, 0f, 180f) / 180f);
        var aimed = Quat.FromToRotation(aim, wanted) * rotation * Quat.Euler(Offset);
        constrained.Rotation = Quaternion.Slerp(rotation, aimed, weight);
    }
}
