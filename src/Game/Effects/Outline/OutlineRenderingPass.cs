/*
 * Walks the renderer list twice per Record call and issues draws through one context built at
 * construction. The first loop finishes before the second starts, so no fill or tint is recorded
 * ahead of a mask. Each draw has its own null check on its material, so a renderer lacking one
 * loses that draw and keeps the others.
 */
using Effects;
using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Lumrik;

/// <summary>
/// Records the outline pass of a frame: every active renderer's mask first (ascending groups), then per renderer
/// its fill, tint mask (behind-objects tints only) and tint. Renderers of inactive objects are skipped.
/// </summary>
internal sealed class OutlineRenderingPass
{
    private readonly StaticList<OutlineRenderer> _renderers;
    private readonly OutlineDrawContext _context;

    public OutlineRenderingPass(GameHost host, StaticList<OutlineRenderer> renderers)
    {
        _renderers = renderers;
        _context = new OutlineDrawContext(RenderWorld.Of(host), host.Time);
    }

    public void Record()
    {
        for (var i = 0; i < _renderers.Length; i++)
        {
            var r = _renderers[i];
            if (Drawable(r) && r.IsOutlineUsed && r.OutlineMaskMaterial != null)
            {
                r.Draw(_context, r.OutlineMaskMaterial, r.GetInternalDrawParams(CurrentDrawMode.OutlineMask));
            }
        }

        for (var i = 0; i < _renderers.Length; i++)
        {
            var r = _renderers[i];
            if (!Drawable(r))
            {
                continue;
            }

            if (r.IsOutlineUsed && r.OutlineMaterial != null)
            {
                r.Draw(_context, r.OutlineMaterial, r.GetInternalDrawParams(CurrentDrawMode.Outline));
            }

            if (r.IsTintUsed && r.TintMaterial != null)
            {
                // The mask must precede the tint below. Without a mask material the tint is still
                // drawn, just unmasked.
                if (r.TintVisibilityMode == VisibilityMode.BehindObjects && r.TintMaskMaterial != null)
                {
                    r.Draw(_context, r.TintMaskMaterial, r.GetInternalDrawParams(CurrentDrawMode.Tint));
                }

                r.Draw(_context, r.TintMaterial, r.GetInternalDrawParams(CurrentDrawMode.Tint));
            }
        }
    }

    /// <summary>
    /// The destroyed test comes first, so the scene object of a destroyed renderer is not touched.
    /// </summary>
    private static bool Drawable(OutlineRenderer r) => !r.IsDestroyed && r.SceneObject.ActiveInHierarchy;
}
