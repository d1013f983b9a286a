using System.Numerics;
using Zoo.Engine;

namespace Quests.StandIns;

/// <summary>A sphere (or, with <see cref="HalfExtents"/> set, an axis-aligned box) area for <see cref="SimpleAreaChecker"/>.</summary>
public sealed class SimpleCheckArea : Component, IDistanceCheckArea
{
    public AreaZoneType? AreaZoneType { get; set; }

    public float Radius { get; set; } = 1f;

    /// <summary>Box half sizes around the object's position; null for a sphere of <see cref="Radius"/>.</summary>
    public Vector3? HalfExtents { get; set; }

    public bool Contains(Vector3 point)
    {
        var d = point - Transform.Position;
        if (HalfExtents is { } h)
        {
            return MathF.Abs(d.X) <= h.X && MathF.Abs(d.Y) <= h.Y && MathF.Abs(d.Z) <= h.Z;
        }

        return d.LengthSquared() <= Radius * Radius;
    }
}
