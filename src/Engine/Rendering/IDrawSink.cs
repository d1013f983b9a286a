using System.Numerics;

namespace Zoo.Engine.Rendering;

/// <summary>Receives the draws a renderer contributes to a frame.</summary>
internal interface IDrawSink
{
    /// <summary>
    /// One draw; a skinned draw passes its bone palette (<paramref name="world"/> is then the identity and the
    /// palette places every vertex) and, where the GPU applies the mesh's blend shapes, their weights.
    /// </summary>
    void Draw(Renderer renderer, Mesh mesh, int subMesh, Material material, in Matrix4x4 world, Matrix4x4[]? skin = null, float[]? shapes = null);
}
