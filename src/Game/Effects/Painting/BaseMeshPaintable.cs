using System.Numerics;
using Zoo.Engine.Rendering;

namespace Veltrane.TexturePainter;

/// <summary>A paintable that paints meshes in their own space (the brush works in the mesh's space).</summary>
public abstract class BaseMeshPaintable : BasePaintable
{
    public abstract IReadOnlyList<Mesh> GetPaintableMeshes();

    public override bool Draw(PaintingInstance instance)
    {
        var changed = false;
        foreach (var mesh in GetPaintableMeshes())
        {
            changed |= PaintMesh(instance, mesh, 0, Matrix4x4.Identity);
        }

        return changed;
    }
}
