using System.Numerics;

namespace Zoo.Engine.Rendering;

/// <summary>Receives the draws a renderer contributes to a frame.</summary>
internal interface IDrawSink
{
    void Draw(Renderer renderer, Mesh mesh, int subMesh, Material material, in Matrix4x4 world);
}
