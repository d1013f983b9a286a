using System.Numerics;

namespace Zoo.Engine.Rendering;

/// <summary>One named blend shape of a mesh: per-vertex offsets applied in proportion to a weight (0-100).</summary>
public sealed class BlendShape(string name, float frameWeight, Vector3[] deltaVertices, Vector3[]? deltaNormals)
{
    public string Name { get; } = name;

    /// <summary>The weight at which the offsets apply in full (usually 100).</summary>
    public float FrameWeight { get; } = frameWeight <= 0 ? 100f : frameWeight;

    public Vector3[] DeltaVertices { get; } = deltaVertices;

    public Vector3[]? DeltaNormals { get; } = deltaNormals;
}
