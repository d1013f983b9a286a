using System.Numerics;
using Zoo.Engine.Rendering;

namespace Veltrane.Batcher;

/// <summary>One source mesh placed in a batch: what, where, and which batch, group and element it belongs to.</summary>
public record struct BatchElementData(Mesh Mesh, Matrix4x4 Transform, int BatchIndex, int GroupIndex, int ElementIndex, BatchState BatchState);
