using System.Numerics;
using Zoo.Engine;

namespace Veltrane.Batcher;

/// <summary>One element's record in an instancing group: a transform applied in the group's space on top of the merged placement, and a tint.</summary>
public record struct BatchInstanceData(Matrix4x4 Offset, Color Color)
{
    public static BatchInstanceData Default => new(Matrix4x4.Identity, Color.White);
}
