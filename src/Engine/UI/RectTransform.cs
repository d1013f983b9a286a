using System.Numerics;

namespace Zoo.Engine.UI;

/// <summary>
/// Rectangle layout of a UI element inside its parent's rectangle. Screen origin bottom-left, y up. The
/// anchors (0..1 of the parent's size) give a reference area; <see cref="AnchoredPosition"/> places the
/// pivot relative to the anchors' reference point and <see cref="SizeDelta"/> adds to the anchored area's
/// size. The object's local scale scales the rectangle about its pivot (and everything inside it).
/// <see cref="AnchoredPosition"/> is stored in the transform's local position, so position tweens move UI.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    public Vector2 AnchoredPosition
    {
        get => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set => Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>The parent's rectangle transform (null at a canvas root).</summary>
    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>The rectangle in this element's own units, relative to its pivot.</summary>
    public Rect LocalRect
    {
        get
        {
            var size = Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in the parent's units (before this element's scale).</summary>
    public Vector2 Size
    {
        get
        {
            if (SceneObject.GetComponent<Canvas>() is { IsRootCanvas: true } canvas)
            {
                return UISystem.Of(Host).ScreenSize / Math.Max(canvas.ScaleFactor, 1e-6f);
            }

            return (AnchorMax - AnchorMin) * ParentSize() + SizeDelta;
        }
    }

    /// <summary>Fills the parent: anchors at the corners, no offsets.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1), then the position and size given.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = anchoredPosition;
        return this;
    }

    /// <summary>The rectangle on screen in pixels (origin bottom-left).</summary>
    public Rect GetScreenRect()
    {
        Compute(out var rect, out _);
        return rect;
    }

    /// <summary>Pixels per unit of this element's children (canvas scale times every local scale on the way).</summary>
    public Vector2 GetScreenScale()
    {
        Compute(out _, out var scale);
        return scale;
    }

    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var r = GetScreenRect();
        return screenPoint.X >= r.XMin && screenPoint.X <= r.XMax && screenPoint.Y >= r.YMin && screenPoint.Y <= r.YMax;
    }

    /// <summary>The screen point in this element's units relative to its pivot.</summary>
    public Vector2 ScreenToLocalPoint(Vector2 screenPoint)
    {
        Compute(out var rect, out var scale);
        var pivotScreen = new Vector2(rect.X + rect.Width * Pivot.X, rect.Y + rect.Height * Pivot.Y);
        return (screenPoint - pivotScreen) / Vector2.Max(scale, new Vector2(1e-6f));
    }

    internal void Compute(out Rect screenRect, out Vector2 childScale)
    {
        Rect parentRect;
        Vector2 parentScale;
        var parent = ParentRect;
        var canvas = SceneObject.GetComponent<Canvas>();
        if (canvas != null && (parent == null || canvas.IsRootCanvas))
        {
            var screen = UISystem.Of(Host).ScreenSize;
            var f = canvas.ScaleFactor;
            screenRect = new Rect(0, 0, screen.X, screen.Y);
            childScale = new Vector2(f, f);
            return;
        }

        if (parent == null)
        {
            var screen = UISystem.Of(Host).ScreenSize;
            parentRect = new Rect(0, 0, screen.X, screen.Y);
            parentScale = Vector2.One;
        }
        else
        {
            parent.Compute(out parentRect, out parentScale);
        }

        var psize = new Vector2(parentRect.Width, parentRect.Height) / Vector2.Max(parentScale, new Vector2(1e-6f));
        var min = AnchorMin * psize + OffsetMin;
        var max = AnchorMax * psize + OffsetMax;
        var pivotLocal = min + (max - min) * Pivot;
        var k = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        var pivotScreen = new Vector2(parentRect.X, parentRect.Y) + pivotLocal * parentScale;
        var size = (max - min) * parentScale * k;
        screenRect = new Rect(pivotScreen.X - Pivot.X * size.X, pivotScreen.Y - Pivot.Y * size.Y, size.X, size.Y);
        childScale = parentScale * k;
    }

    private Vector2 ParentSize()
    {
        var parent = ParentRect;
        if (parent == null)
        {
            var canvas = SceneObject.GetComponent<Canvas>();
            var screen = UISystem.Of(Host).ScreenSize;
            return canvas == null ? screen : screen / Math.Max(canvas.ScaleFactor, 1e-6f);
        }

        return parent.Size;
    }
}
