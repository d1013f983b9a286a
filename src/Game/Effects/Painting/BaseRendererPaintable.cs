using Zoo.Engine.Rendering;

namespace Veltrane.TexturePainter;

/// <summary>A paintable that paints sub-mesh <see cref="_submesh"/> of its renderers, in the paintable's own space.</summary>
public abstract class BaseRendererPaintable : BasePaintable
{
    public int _submesh;

    public abstract IReadOnlyList<MeshRenderer> GetPaintableRenderers();

    public override bool Draw(PaintingInstance instance)
    {
        var changed = false;
        var toLocal = Transform.WorldToLocalMatrix;
        foreach (var r in GetPaintableRenderers())
        {
            if (r != null && !r.IsDestroyed && r.DrawnMesh is { } mesh)
            {
                changed |= PaintMesh(instance, mesh, _submesh, r.Transform.LocalToWorldMatrix * toLocal);
            }
        }

        return changed;
    }
}
