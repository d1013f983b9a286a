using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.VR;

/// <summary>The foam's drawing settings (blob mesh, material, the one layer it is drawn on) and the pass built from them.</summary>
public sealed class FoamRenderFeature
{
    public Mesh? mesh;
    public Material? material;

    /// <summary>A layer mask naming one layer.</summary>
    public int foamLayer;

    private FoamRenderPass? _pass;

    public bool IsActive { get; set; }

    public FoamRenderPass? Pass => _pass;

    public void Create()
    {
        if (mesh == null || material == null)
        {
            Log.Warning("[FoamRenderFeature] No blob mesh or material; the foam is not drawn.");
            _pass = null;
            return;
        }

        _pass = new FoamRenderPass(mesh, material, LayerOf(foamLayer));
    }

    public void SetDrawParams(int count, Matrix4x4[] transforms, Vector4[] velocities, float[] seeds, float[] dissolves) =>
        _pass?.SetDrawParams(count, transforms, velocities, seeds, dissolves);

    /// <summary>Hands this frame's draw to the render world while the feature is on.</summary>
    public void Render(RenderWorld world)
    {
        if (IsActive)
        {
            _pass?.Execute(world);
        }
    }

    private static int LayerOf(int mask)
    {
        for (var i = 0; i < 32; i++)
        {
            if ((mask & (1 << i)) != 0)
            {
                return i;
            }
        }

        return -1;
    }
}
