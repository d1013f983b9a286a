/*
 * Registers and removes paintings with the host's render feature, keyed by the painter's and the
 * paintable's ids. OnCreate fetches the feature and the id that both protected methods rely on, so
 * a subclass overriding it must call the base first.
 */
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.TexturePainter;

/// <summary>A brush: begins and ends paintings on paintables; the painting pass draws them every frame in between.</summary>
public class Painter : Component
{
    protected TexturePainterRenderFeature _painter = null!;

    public event Action? OnBeginPainting;

    public event Action? OnEndPainting;

    public int Id { get; private set; }

    public bool IsPainting(Painter painter, BasePaintable paintable) => TexturePainterRenderFeature.Of(Host).IsPainting(painter, paintable);

    protected override void OnCreate()
    {
        _painter = TexturePainterRenderFeature.Of(Host);
        Id = IDGenerator.Of(Host).GetNext();
    }

    protected void BeginPainting(BasePaintable paintableTarget, Material paintMaterial)
    {
        // Beginning twice on the same paintable does nothing: the first material stays in use and
        // no callback or event fires again.
        if (_painter.IsPainting(this, paintableTarget))
        {
            return;
        }

        _painter.AddPaintingInstance(new PaintingInstance(new PaintId(paintableTarget.Id, Id), paintMaterial, paintableTarget));
        paintableTarget.OnBeginDraw(this);
        OnBeginPainting?.Invoke();
    }

    protected void EndCurrentPainting(BasePaintable paintableTarget)
    {
        // Removal comes first, then the paintable's callback, then the event, the same order as at
        // the beginning.
        _painter.RemovePaintingInstance(paintableTarget.Id, Id);
        paintableTarget.OnEndDraw(this);
        OnEndPainting?.Invoke();
    }
}
