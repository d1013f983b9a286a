/*
 * Turns the UI system's draw commands into raylib calls, in list order, so later commands cover
 * earlier ones. Load has to run first: it settles the font and publishes the instance as Shared.
 * Draw then lends Measure to the UI system, collects the commands, flips each rectangle to
 * raylib's top-left origin and sends it to the text or the image path, the latter branching off to
 * DrawRadial for radial fills. Sprite textures come from the cache passed in, which Dispose leaves
 * alone; it releases only a font loaded from a file.
 */
using System.Numerics;
using Raylib_cs;
using Zoo.Engine.Rendering;
using Zoo.Engine.UI;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Zoo.Engine.Raylib;

/// <summary>
/// Draws the UI draw list over the 3D view (screen origin converted from bottom-left to raylib's top-left)
/// with a TrueType font; when no font file can be loaded, raylib's built-in font with one warning.
/// </summary>
internal sealed class UiPainter : IDisposable
{
    /// <summary>
    /// Tried in order, and only when Load gets no path; the first that loads wins.
    /// </summary>
    private static readonly string[] SystemFonts =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "C:/Windows/Fonts/segoeuib.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    ];

    private readonly List<UIDrawCommand> _commands = new();
    private readonly GpuTextureCache _textures;
    private Font _font;
    /// <summary>
    /// True only for a font loaded from a file. The built-in font belongs to raylib and must not be
    /// unloaded here.
    /// </summary>
    private bool _ownFont;

    public UiPainter(GpuTextureCache textures) => _textures = textures;

    /// <summary>The painter of the open window (text meshes use it too).</summary>
    public static UiPainter? Shared { get; private set; }

    public bool HasTrueTypeFont => _ownFont;

    public void Load(string? fontPath)
    {
        // A given path replaces the system list, so if it fails the built-in font is next, not a
        // system font.
        var candidates = fontPath != null ? new[] { fontPath } : SystemFonts;
        foreach (var path in candidates)
        {
            if (!File.Exists(path))
            {
                continue;
            }

            // Codes 32 to 255 (32 + 224 - 1); characters beyond them get no glyph of their own.
            var codepoints = Enumerable.Range(32, 224).ToArray();
            var font = Rl.LoadFontEx(path, 48, codepoints, codepoints.Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                _font = font;
                _ownFont = true;
                break;
            }
        }

        if (!_ownFont)
        {
            Log.Warning(fontPath != null
                ? $"Font file {fontPath} could not be loaded; using the built-in font."
                : "No TrueType font found; using the built-in font.");
            _font = Rl.GetFontDefault();
        }

        Shared = this;
    }

    public Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text))
        {
            return Vector2.Zero;
        }

        return Rl.MeasureTextEx(_font, text, size, Spacing(size));
    }

    public void Draw(UISystem ui)
    {
        // Set before the list is built, so that any measuring done while building it uses the font
        // and spacing that DrawText uses.
        ui.TextMeasure = Measure;
        ui.BuildDrawList(_commands);
        var screenHeight = Rl.GetScreenHeight();
        foreach (var c in _commands)
        {
            var rect = ToRaylib(c.ScreenRect, screenHeight);
            if (c.Clip is { } clip)
            {
                var cr = ToRaylib(clip, screenHeight);
                // The scissor takes whole pixels: x 10.6 with width 20.2 becomes 10 and 21.
                Rl.BeginScissorMode((int)cr.X, (int)cr.Y, (int)MathF.Ceiling(cr.Width), (int)MathF.Ceiling(cr.Height));
            }

            var color = RenderContext.ToRl(c.Color);
            if (c.Kind == UIDrawKind.Text)
            {
                DrawText(c.Text!, rect, c.FontSize, c.Alignment, color);
            }
            else
            {
                DrawImage(c, rect, color, screenHeight);
            }

            if (c.Clip != null)
            {
                Rl.EndScissorMode();
            }
        }
    }

    /// <summary>Text anchored at a point (raylib screen coordinates).</summary>
    public void DrawText(string text, Vector2 point, float size, TextAnchor anchor, RlColor color) =>
        DrawText(text, new Rectangle(point.X, point.Y, 0, 0), size, anchor, color);

    public void Dispose()
    {
        if (_ownFont)
        {
            Rl.UnloadFont(_font);
            _ownFont = false;
        }

        // A painter loaded later may have taken over Shared, and disposing this one must not clear
        // that.
        if (Shared == this)
        {
            Shared = null;
        }
    }

    private void DrawText(string text, Rectangle rect, float size, TextAnchor anchor, RlColor color)
    {
        if (size < 1)
        {
            return;
        }

        var m = Measure(text, size);
        // The anchor's number is row * 3 + column, so 5 means row 1, column 2: centred vertically,
        // right-aligned. With the empty rectangle of the point overload the same sums align to the
        // point: text 40 wide at x 100 starts at 100, 80 or 60.
        var col = (int)anchor % 3;
        var row = (int)anchor / 3;
        var x = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - m.X) / 2, _ => rect.X + rect.Width - m.X };
        var y = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - m.Y) / 2, _ => rect.Y + rect.Height - m.Y };
        // Whole-pixel positions keep the bilinear filter from blurring the glyphs.
        Rl.DrawTextEx(_font, text, new Vector2(MathF.Round(x), MathF.Round(y)), size, Spacing(size), color);
    }

    private void DrawImage(in UIDrawCommand c, Rectangle rect, RlColor color, int screenHeight)
    {
        if (c.RadialFill)
        {
            DrawRadial(c, rect, color);
            return;
        }

        // An unset Fill, all zeros, stands for the whole rectangle; any other empty or inverted
        // range draws nothing.
        var (x0, y0, x1, y1) = c.Fill == default ? (0f, 0f, 1f, 1f) : c.Fill;
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }

        // Fractions are bottom-up; raylib rectangles grow downwards.
        var part = new Rectangle(rect.X + rect.Width * x0, rect.Y + rect.Height * (1 - y1), rect.Width * (x1 - x0), rect.Height * (y1 - y0));
        if (c.Sprite is { } sprite)
        {
            var tex = _textures.Get(sprite.Texture);
            var s = sprite.Rect;
            // The crop uses the same fractions as the screen part. The negative height makes
            // raylib flip the region, so the part's top edge samples the y1 end of the sprite.
            var source = new Rectangle(s.X + s.Width * x0, s.Y + s.Height * y0, s.Width * (x1 - x0), -(s.Height * (y1 - y0)));
            if (c.RotationDegrees != 0)
            {
                // Raylib places the origin at the rectangle's X and Y and turns around it, so both
                // shift by half the size to spin the part about its centre. Raylib turns
                // clockwise, hence the minus: positive degrees turn counter-clockwise.
                var origin = new Vector2(part.Width / 2, part.Height / 2);
                Rl.DrawTexturePro(tex, source, new Rectangle(part.X + origin.X, part.Y + origin.Y, part.Width, part.Height), origin, -c.RotationDegrees, color);
            }
            else
            {
                Rl.DrawTexturePro(tex, source, part, Vector2.Zero, 0, color);
            }

            return;
        }

        if (c.RotationDegrees != 0)
        {
            var origin = new Vector2(part.Width / 2, part.Height / 2);
            Rl.DrawRectanglePro(new Rectangle(part.X + origin.X, part.Y + origin.Y, part.Width, part.Height), origin, -c.RotationDegrees, color);
        }
        else if (c.CornerRadius > 0.5f)
        {
            // Raylib's roundness is the radius over half the shorter side: radius 8 on 100 by 40
            // gives 16 / 40 = 0.4, and 1 is the limit.
            var roundness = Math.Clamp(c.CornerRadius * 2 / MathF.Max(1, MathF.Min(part.Width, part.Height)), 0, 1);
            Rl.DrawRectangleRounded(part, roundness, 8, color);
        }
        else
        {
            Rl.DrawRectangleRec(part, color);
        }
    }

    // A clockwise (origin 0) or counter-clockwise (origin 1) fill from the top, cut along the rectangle's edges.
    private void DrawRadial(in UIDrawCommand c, Rectangle rect, RlColor color)
    {
        if (c.FillAmount <= 0 || rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        var tex = c.Sprite != null ? _textures.Get(c.Sprite.Texture) : _textures.White;
        var s = c.Sprite?.Rect ?? new Rect(0, 0, 1, 1);
        var tw = (float)Math.Max(1, tex.Width);
        var th = (float)Math.Max(1, tex.Height);
        var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        const int steps = 64;
        var sweep = MathF.Tau * c.FillAmount;
        var direction = c.FillOrigin == 0 ? 1f : -1f;

        Vector2 Edge(float angle)
        {
            // Angle 0 points up; screen y grows downwards.
            var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            // Distance along the ray to the vertical and the horizontal sides; the nearer one is
            // the edge. For 100 by 40 at 45 degrees these are 70.7 and 28.3, so the point is 20
            // right of and 20 above the centre. MaxValue drops a side the ray runs parallel to.
            var sx = MathF.Abs(d.X) > 1e-6f ? rect.Width / 2 / MathF.Abs(d.X) : float.MaxValue;
            var sy = MathF.Abs(d.Y) > 1e-6f ? rect.Height / 2 / MathF.Abs(d.Y) : float.MaxValue;
            return centre + d * MathF.Min(sx, sy);
        }

        void Vertex(Vector2 p)
        {
            var u = (p.X - rect.X) / rect.Width;
            var v = 1f - (p.Y - rect.Y) / rect.Height;
            // Rlgl gives a vertex the texture coordinate set last, so this comes before Vertex2f.
            Rlgl.TexCoord2f((s.X + s.Width * u) / tw, (s.Y + s.Height * v) / th);
            Rlgl.Vertex2f(p.X, p.Y);
        }

        Rlgl.DrawRenderBatchActive();
        // The two fill directions wind their triangles oppositely, and culling would drop one.
        // Batched triangles are drawn with the state at flush time, so the batch is flushed before
        // each change of culling.
        Rlgl.DisableBackfaceCulling();
        // rlBegin with a new mode resets the batch's texture, so the texture is set after it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < steps; i++)
        {
            var a0 = direction * sweep * i / steps;
            var a1 = direction * sweep * (i + 1) / steps;
            Vertex(centre);
            Vertex(Edge(a0));
            Vertex(Edge(a1));
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The bottom-left origin's top edge becomes Y: on a 1080 high screen, Y 100 with height 50
    /// gives 1080 - 150 = 930.
    /// </summary>
    private static Rectangle ToRaylib(Rect r, int screenHeight) => new(r.X, screenHeight - (r.Y + r.Height), r.Width, r.Height);

    private static float Spacing(float size) => MathF.Max(0, size / 24f);
}
