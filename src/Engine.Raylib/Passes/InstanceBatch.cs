using System.Numerics;

namespace Zoo.Engine.Raylib;

/// <summary>The world matrices of one frame's instances of a draw, the material of its first instance and the frame that last drew it.</summary>
internal sealed class InstanceBatch
{
    public readonly List<Matrix4x4> Matrices = new();
    public int LastUsed;
    public Zoo.Engine.Rendering.Material? First;
}
