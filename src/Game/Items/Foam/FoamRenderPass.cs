using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.VR;

/// <summary>
/// Draws the foam: the first <c>count</c> matrices in one instanced draw with each blob's velocity, seed and dissolve
/// beside them, recorded into its own command buffer each frame. Cameras that do not draw the foam layer show none.
/// </summary>
public sealed class FoamRenderPass
{
    private static readonly int VelocityId = Shader.PropertyToID("_Velocity");
    private static readonly int SeedId = Shader.PropertyToID("_Seed");
    private static readonly int DissolveId = Shader.PropertyToID("_Dissolve");

    private readonly Mesh _mesh;
    private readonly Material _material;
    private readonly int _foamLayer;
    private readonly MaterialPropertyBlock _propertyBlock = new();
    private readonly CommandBuffer _buffer = new("Foam");
    private Matrix4x4[] _transforms = Array.Empty<Matrix4x4>();
    private int _count;

    public FoamRenderPass(Mesh mesh, Material material, int foamLayer)
    {
        _mesh = mesh;
        _material = material;
        _foamLayer = foamLayer;
    }

    public bool NeedToRender => _count > 0;

    public int Count => _count;

    public int FoamLayer => _foamLayer;

    public void SetDrawParams(int count, Matrix4x4[] transforms, Vector4[] velocities, float[] seeds, float[] dissolves)
    {
        _count = Math.Clamp(count, 0, transforms.Length);
        _transforms = transforms;
        _propertyBlock.SetFloatArray(SeedId, seeds);
        _propertyBlock.SetVectorArray(VelocityId, velocities);
        _propertyBlock.SetFloatArray(DissolveId, dissolves);
    }

    /// <summary>Records this frame's draw and hands it to the render world (nothing when there is nothing to draw).</summary>
    public void Execute(RenderWorld world)
    {
        if (!NeedToRender)
        {
            return;
        }

        _buffer.Clear();
        _buffer.DrawMeshInstanced(_mesh, 0, _material, _transforms, _count, _propertyBlock, _foamLayer);
        world.ExecuteCommandBuffer(_buffer);
    }
}
