/*
 * Keeps a text label showing the painted share of a canvas: OnStart builds the comparer, OnUpdate
 * refreshes it and then writes the text, and OnDestroy releases it.
 */
using Veltrane.TexturePainter;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Effects;

/// <summary>Shows how much of the paint wall's disk is painted, measured by a texture comparer.</summary>
public sealed class CoverageDisplay : Component
{
    public ShowcaseCanvas? canvas;

    private DefaultTextureComparer? _comparer;
    private TextMesh? _text;

    protected override void OnStart()
    {
        _text = GetComponent<TextMesh>();
        // Tried only once, so canvas and its texture must exist by now; otherwise the label's text
        // is left alone.
        if (canvas?.PaintTexture is { } painted)
        {
            _comparer = new DefaultTextureComparer(canvas.Mask, painted, ComparableChannel.SingleChannel, ComparableChannel.R, 0.95f);
        }
    }

    protected override void OnUpdate()
    {
        if (_comparer == null || _text == null)
        {
            return;
        }

        _comparer.Update();
        // A similarity of 0.426 shows as "43%".
        _text.Text = $"Painted: {_comparer.Similarity * 100:0}%";
    }

    protected override void OnDestroy() => _comparer?.Dispose();
}
