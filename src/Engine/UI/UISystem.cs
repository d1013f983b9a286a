using System.Numerics;
using Zoo.Engine.Rendering;

namespace Zoo.Engine.UI;

/// <summary>
/// The host's screen-space UI: the enabled canvases, their draw list for the backend (canvases by sorting
/// order, elements parents first and siblings in order, so later elements lie on top), and pointer raycasts
/// (topmost first). Inactive objects and disabled graphics are neither drawn nor hit; canvas groups multiply
/// alpha and can stop raycasts; <see cref="UIRectMask"/> clips.
/// </summary>
public sealed class UISystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<UIGraphic> _graphics = new();
    private readonly List<RaycastResult> _scratch = new();
    private readonly List<Visited> _visited = new();

    private UISystem(GameHost host) => Host = host;

    public GameHost Host { get; }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Screen size in pixels (the render world's).</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var world = RenderWorld.Of(Host);
            return new Vector2(world.ScreenWidth, world.ScreenHeight);
        }
    }

    /// <summary>Width and height of a string at a line height; the backend installs its font's measure.</summary>
    public Func<string, float, Vector2> TextMeasure { get; set; } = EstimateText;

    public static UISystem Of(GameHost host)
    {
        var ui = host.GetOrAddService(h => new UISystem(h));
        return ui;
    }

    public Vector2 MeasureText(string text, float size) => string.IsNullOrEmpty(text) ? Vector2.Zero : TextMeasure(text, size);

    /// <summary>False when a canvas group above the object (up to one that ignores its parents) is not interactable.</summary>
    public static bool GroupsAllowInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g != null && g.IsActiveAndEnabled)
            {
                if (!g.Interactable)
                {
                    return false;
                }

                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }

    /// <summary>Every element under a screen point that takes raycasts, topmost first.</summary>
    public void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        foreach (ref readonly var v in VisitAll())
        {
            if (!v.Blocks || !v.Graphic.RaycastTarget || !Contains(v.Rect, screenPoint) || (v.Clip is { } c && !Contains(c, screenPoint)))
            {
                continue;
            }

            results.Add(new RaycastResult(v.Graphic.SceneObject, v.Graphic, v.Canvas, v.Canvas.SortingOrder, v.Depth, screenPoint));
        }

        results.Sort((a, b) => a.SortingOrder != b.SortingOrder ? b.SortingOrder.CompareTo(a.SortingOrder) : b.Depth.CompareTo(a.Depth));
    }

    /// <summary>The topmost element under the point, or an invalid result.</summary>
    public RaycastResult RaycastTop(Vector2 screenPoint)
    {
        Raycast(screenPoint, _scratch);
        return _scratch.Count > 0 ? _scratch[0] : default;
    }

    /// <summary>True when a shown canvas asks for the cursor to be free (a menu is open).</summary>
    public bool AnyCanvasReleasesCursor()
    {
        foreach (var c in _canvases)
        {
            if (c.ReleasesCursor && c.IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Fills the draw list for this frame.</summary>
    public void BuildDrawList(List<UIDrawCommand> commands)
    {
        commands.Clear();
        foreach (ref readonly var v in VisitAll())
        {
            var g = v.Graphic;
            var rect = v.Rect;
            var clip = v.Clip;
            var color = g.Color * g.TintMultiplier;
            color = color.WithAlpha(color.A * v.Alpha);
            if (color.A <= 0.001f)
            {
                continue;
            }

            var scale = g.RectTransform.GetScreenScale();
            var rotation = Quat.ToEuler(g.Transform.LocalRotation).Z;
            switch (g)
            {
                case UIImage image:
                    commands.Add(new UIDrawCommand(
                        UIDrawKind.Rect, rect, color, image.Sprite, image.FilledFraction,
                        image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360, image.FillAmount, image.FillOrigin,
                        image.CornerRadius * MathF.Min(scale.X, scale.Y), Clip: clip, RotationDegrees: rotation));
                    break;
                case UIText text when !string.IsNullOrEmpty(text.Text):
                    commands.Add(new UIDrawCommand(
                        UIDrawKind.Text, rect, color, Text: text.Text, FontSize: text.FontSize * scale.Y * g.Transform.LocalScale.Y,
                        Alignment: text.Alignment, Clip: clip));
                    break;
            }
        }
    }

    internal void Add(Canvas c)
    {
        if (!_canvases.Contains(c))
        {
            _canvases.Add(c);
        }
    }

    internal void Remove(Canvas c) => _canvases.Remove(c);

    private List<Canvas> SortedCanvases()
    {
        _sorted.Clear();
        foreach (var c in _canvases)
        {
            if (c.IsActiveAndEnabled && c.IsRootCanvas)
            {
                _sorted.Add(c);
            }
        }

        // Stable (an insertion sort): equal orders keep the order in which the canvases were enabled.
        for (var i = 1; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            var j = i - 1;
            while (j >= 0 && _sorted[j].SortingOrder > c.SortingOrder)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }

            _sorted[j + 1] = c;
        }

        return _sorted;
    }

    /// <summary>Every shown graphic of the sorted canvases, in drawing order, with what its parents give it.</summary>
    private ReadOnlySpan<Visited> VisitAll()
    {
        _visited.Clear();
        var depth = 0;
        foreach (var canvas in SortedCanvases())
        {
            Walk(canvas.SceneObject, canvas, 1f, true, null, ref depth);
        }

        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_visited);
    }

    /// <summary>A graphic the walk reached: its screen rectangle, group alpha, whether it can block raycasts, its clip.</summary>
    private readonly record struct Visited(UIGraphic Graphic, Canvas Canvas, Rect Rect, float Alpha, bool Blocks, Rect? Clip, int Depth);

    private void Walk(SceneObject obj, Canvas canvas, float alpha, bool blocks, Rect? clip, ref int depth)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var group = obj.GetComponent<CanvasGroup>();
        if (group != null && group.IsActiveAndEnabled)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = (group.IgnoreParentGroups || blocks) && group.BlocksRaycasts;
        }

        var rt = obj.GetComponent<RectTransform>();
        if (rt != null && obj.GetComponent<UIRectMask>() is { IsActiveAndEnabled: true })
        {
            var r = rt.GetScreenRect();
            clip = clip is { } c ? Intersect(c, r) : r;
        }

        if (rt != null)
        {
            _graphics.Clear();
            obj.GetComponents(_graphics);
            if (_graphics.Count > 0)
            {
                var rect = rt.GetScreenRect();
                foreach (var g in _graphics)
                {
                    if (g.IsActiveAndEnabled)
                    {
                        _visited.Add(new Visited(g, canvas, rect, alpha, blocks, clip, depth++));
                    }
                }
            }
        }

        // The walk only reads, so the hierarchy cannot change under it.
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i].SceneObject, canvas, alpha, blocks, clip, ref depth);
        }
    }

    private static bool Contains(Rect r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(Vector2.Min(a.Max, b.Max), min);
        return Rect.FromMinMax(min, max);
    }

    private static Vector2 EstimateText(string text, float size)
    {
        var lines = text.Split('\n');
        var longest = lines.Max(l => l.Length);
        return new Vector2(longest * size * 0.55f, lines.Length * size * 1.15f);
    }
}
