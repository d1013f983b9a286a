using System.Numerics;
using Zoo.Engine;

namespace Zoo.Content.Rigs;

/// <summary>
/// Marks an object of a rig as a visible primitive: a renderer adapter draws <see cref="Shape"/> at <see cref="Size"/>
/// (times the object's world scale) in <see cref="Color"/>, placed by the object's transform.
/// </summary>
public sealed class RigPartVisual : Component
{
    public PrimitiveShape Shape { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    public Color Color { get; set; } = Color.White;

    /// <summary>The part's data as authored.</summary>
    public RigPart? Part { get; set; }
}
