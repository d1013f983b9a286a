using System.Numerics;
using Zoo.Engine;

namespace Zoo.Content.Scenes;

/// <summary>Turns its object about an axis at a steady rate (placeholder scenery).</summary>
public sealed class Spinner : Component
{
    public Vector3 Axis { get; set; } = Vector3.UnitY;

    public float DegreesPerSecond { get; set; } = 30f;

    protected override void OnUpdate() => Transform.Rotate(Quat.AngleAxis(DegreesPerSecond * Time.DeltaTime, Axis), worldSpace: true);
}
