/*
 * Exercises brush strokes, paint layers and mask comparison without building a full character.
 * Layer makes a paintable quad, Brush makes a painter, and Container hands a list of layers to the
 * brush's Draw call. Draw opens the matching layers and writes the dab to the brush material at
 * once, while painted pixels and the end of a stroke are checked after stepping the host. xUnit
 * creates a new instance for each test case, so the host, scene and camera made in the constructor
 * are not shared between cases.
 */
using System.Numerics;
using Veltrane.Actors;
using Veltrane.TexturePainter;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Game.Tests.Actors.Looks;

/// <summary>Paint layers on a quad whose paint channel is its own texture coordinates, painted by one character brush.</summary>
public sealed class CharacterPaintingTests : IDisposable
{
    private readonly HeadlessHost _h = new();

    public CharacterPaintingTests()
    {
        _h.LoadScene("paint", _ => { });
        var cam = _h.CreateObject("cam");
        cam.Tag = Tags.MainCamera;
        cam.AddComponent<Camera>();
    }

    public void Dispose() => _h.Dispose();

    private sealed class Container : IActorPaintableContainer
    {
        /// <summary>
        /// Nullable only because the interface says so; here the list is always created, which is
        /// why the tests use the null-forgiving operator on it.
        /// </summary>
        public List<ActorPaintable>? Paintables { get; } = new();

        public float GetPaintableProgress(ActorPaintableCategory category) => 0f;
    }

    /// <summary>
    /// Builds one layer on its own object. The object stays inactive until the fields are set, so
    /// that activation sees the final category, resolution, clear colour and mask. A null mask also
    /// turns comparing off.
    /// </summary>
    private ActorPaintable Layer(ActorPaintableCategory category, Color clear, Texture2D? mask = null, bool copy = true, int size = 32)
    {
        var obj = _h.CreateObject("layer " + category);
        obj.SetActive(false);
        // The quad is cloned before its paint channel is written, so the mesh returned by Get
        // keeps its own channels.
        var mesh = PrimitiveMeshes.Get(PrimitiveType.Quad).Clone("paint quad");
        var uvs = new List<Vector2>();
        mesh.GetUVs(0, uvs);
        mesh.SetUVs(ActorPaintable.PaintChannel, uvs);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = Material.Toon(Color.White);
        var layer = obj.AddComponent<ActorPaintable>();
        layer._category = category;
        layer._resolution = size;
        layer._defaultColor = clear;
        layer._compareTexture = mask;
        layer._useComparing = mask != null;
        layer._useTextureCopying = copy;
        obj.SetActive(true);
        return layer;
    }

    /// <summary>
    /// Built inactive for the same reason as a layer: category and hardness are in place before the
    /// painter is activated.
    /// </summary>
    private ActorPainter Brush(ActorPaintableCategory category)
    {
        var obj = _h.CreateObject("brush");
        obj.SetActive(false);
        var brush = obj.AddComponent<ActorPainter>();
        brush._category = category;
        brush.brushHardness = 1f;
        obj.SetActive(true);
        return brush;
    }

    /// <summary>
    /// Strokes are read back from the brush material. When this equals Pos the dab is a lone dot;
    /// otherwise it is a segment from here to Pos.
    /// </summary>
    private static Vector3 Prev(ActorPainter p) => P(p.BaseMaterial.GetVector("_BrushWorldPosPrev"));

    private static Vector3 Pos(ActorPainter p) => P(p.BaseMaterial.GetVector("_BrushWorldPos"));

    private static Vector3 P(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// The first dab is at x = 0.1. A gap of 0.05 puts the second at 0.15 and the previous position
    /// stays at 0.1, so the two join. A gap of 0.2 puts it at 0.3 and the previous position jumps
    /// there too, giving a dot. No frame passes between the dabs, so only distance can split them.
    /// </summary>
    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(0.2f, false)]
    public void Dabs_close_together_continue_the_stroke_and_far_apart_start_with_a_dot(float gap, bool continues)
    {
        var container = new Container();
        container.Paintables!.Add(Layer(ActorPaintableCategory.Bruises, Color.Clear));
        var brush = Brush(ActorPaintableCategory.Bruises);
        var first = new Vector3(0.1f, 0f, 0f);
        var second = first + new Vector3(gap, 0f, 0f);
        brush.Draw(container, first, -1);
        Assert.Equal(first, Prev(brush));
        brush.Draw(container, second, -1);
        Assert.Equal(second, Pos(brush));
        Assert.Equal(continues ? first : second, Prev(brush));
    }

    /// <summary>
    /// Zero is a real size and is kept; only a negative value or NaN falls back to the brush's own
    /// size, 0.05 here. NaN needs its own case because it compares false with every number, so a
    /// plain "less than zero" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.05f)]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0.2f)]
    [InlineData(float.NaN, 0.05f)]
    public void The_dab_size_is_the_dynamic_size_unless_negative_or_not_a_number(float dynamic, float expected)
    {
        var container = new Container();
        container.Paintables!.Add(Layer(ActorPaintableCategory.Default, Color.Clear));
        var brush = Brush(ActorPaintableCategory.Default);
        brush.Draw(container, Vector3.Zero, dynamic);
        Assert.Equal(expected, brush.BaseMaterial.GetFloat("_BrushSize"));
    }

    [Fact]
    public void A_stroke_ends_two_frames_after_its_last_dab_and_a_bruise_brush_never_paints_hair()
    {
        var container = new Container();
        var bruises = Layer(ActorPaintableCategory.Bruises, Color.Clear);
        var hair = Layer(ActorPaintableCategory.Hair, Color.White);
        // Hair is put first, so it must be skipped for its category and not because it comes after
        // a match.
        container.Paintables!.AddRange(new[] { hair, bruises });
        var brush = Brush(ActorPaintableCategory.Bruises);
        brush.Color = new Color(0.5f, 1f, 0.8f);
        brush.Draw(container, Vector3.Zero, 0.1f);
        Assert.True(brush.IsPainting(brush, bruises));
        Assert.False(brush.IsPainting(brush, hair));
        Assert.True(bruises.IsDrawing);

        _h.StepFrame();
        // One frame after the dab the stroke is still open, and the two frames stepped later must
        // close it. The pixel at (16, 16) is the middle of the 32 by 32 canvas, where a dab at the
        // origin lands.
        Assert.True(brush.IsDrawing);
        var centre = bruises.PaintTexture!.GetPixel(16, 16);
        Assert.Equal(1f, centre.G, 2);
        Assert.Equal(0.5f, centre.R, 1);
        Assert.Equal(Color.White, hair.PaintTexture!.GetPixel(16, 16));

        _h.StepFrames(2);
        Assert.False(brush.IsDrawing);
        Assert.Null(brush.CurrentPaintables);
        Assert.False(bruises.IsDrawing);
        Assert.False(brush.IsPainting(brush, bruises));

        // A dab in a later frame begins the layer again.
        brush.Draw(container, Vector3.Zero, 0.1f);
        Assert.True(brush.IsPainting(brush, bruises));
    }

    [Fact]
    public void Painting_a_second_character_ends_the_first_ones_layers_before_its_own_begin()
    {
        var a = new Container();
        var b = new Container();
        var layerA = Layer(ActorPaintableCategory.Bruises, Color.Clear);
        var layerB = Layer(ActorPaintableCategory.Bruises, Color.Clear);
        a.Paintables!.Add(layerA);
        b.Paintables!.Add(layerB);
        var brush = Brush(ActorPaintableCategory.Bruises);
        // The list records the order of events across both draws. No frame is stepped, so the
        // switch to another container must itself close the first stroke and then open the second.
        var order = new List<string>();
        brush.OnBeginPainting += () => order.Add("begin");
        brush.OnEndPainting += () => order.Add("end");
        brush.Draw(a, Vector3.Zero, 0.1f);
        brush.Draw(b, Vector3.Zero, 0.1f);
        Assert.Equal(new[] { "begin", "end", "begin" }, order);
        Assert.False(brush.IsPainting(brush, layerA));
        Assert.True(brush.IsPainting(brush, layerB));
        Assert.Same(b.Paintables, brush.CurrentPaintables);
    }

    [Fact]
    public void The_brush_honours_its_bounds_of_present_coverage_and_its_fall_off_steps()
    {
        var container = new Container();
        var layer = Layer(ActorPaintableCategory.Bruises, new Color(0f, 0f, 0f, 0.5f));
        container.Paintables!.Add(layer);
        var brush = Brush(ActorPaintableCategory.Bruises);
        brush.Color = Color.White;
        // The layer is cleared to an alpha of 0.5, which is above this limit of 0.4, so even a
        // large white dab must leave the pixel as it was.
        brush._paintAtLessThan = 0.4f;
        brush.Draw(container, Vector3.Zero, 1f);
        _h.StepFrame();
        Assert.Equal(new Color(0f, 0f, 0f, 0.5f), layer.PaintTexture!.GetPixel(16, 16), new ColorTolerance(0.01f));

        // With four steps, coverage drops by 0.25 for each quarter of the distance. For example
        // 0.3 lies in the second quarter and gives 0.75, 0.8 lies in the last and gives 0.25, and
        // the rim at 1 gives 0.
        var dab = new ActorBrush.Dab(Vector3.Zero, Vector3.Zero, 1f, 0f, 4, Color.White, 1f, 0f, 1f);
        Assert.Equal(new[] { 1f, 0.75f, 0.5f, 0.25f, 0f }, new[] { 0f, 0.3f, 0.6f, 0.8f, 1f }.Select(d => ActorBrush.Cover(dab, d)).ToArray());
    }

    [Fact]
    public void A_white_layer_against_a_white_mask_measures_1_after_its_first_measurement_and_0_before()
    {
        var layer = Layer(ActorPaintableCategory.Hair, Color.White, Texture2D.Solid(32, 32, Color.White, "mask") is var m ? ToR8(m) : null);
        // The value is dropped; the read makes sure the canvas exists before its comparer is used.
        _ = layer.PaintTexture;
        Assert.Equal(0f, layer.Progress);
        var comparer = layer.Comparer!;
        // A measurement may not be ready after one Update, so the loop polls with short sleeps.
        // The limit of 200 tries makes a missing result fail the next assert instead of hanging
        // the run.
        for (var i = 0; i < 200 && layer.Progress == 0f; i++)
        {
            comparer.Update();
            Thread.Sleep(1);
        }

        Assert.Equal(1f, layer.Progress);
        // Sixteen texels that each differ by the full 255 add up to 4080, the largest possible
        // difference, which must come out as 0.
        Assert.Equal(0f, ActorTextureComparer.CalculateSimilarity(255L * 16, 16));
    }

    [Fact]
    public void A_compare_texture_the_comparer_cannot_read_is_logged_once_and_the_layer_reports_minus_1()
    {
        using var log = Log.Capture();

        // A pixel format the comparer does not read: its argument error stays inside the layer.
        var mask = new Texture2D(32, 32, (TextureFormat)99, "unreadable mask");
        var layer = Layer(ActorPaintableCategory.Bruises, Color.Clear, mask);
        Assert.NotNull(layer.PaintTexture);
        // A second creation gives the failing comparison another chance to log. The Assert.Single
        // below proves that it reported only once.
        Assert.NotNull(layer.CreateRenderTexture());
        Assert.Null(layer.Comparer);
        Assert.Equal(-1f, layer.Progress);
        Assert.Contains("unreadable mask", Assert.Single(log.Errors, e => e.Contains("[ActorPaintable]", StringComparison.Ordinal)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_layer_without_a_comparer_reports_minus_1_and_reset_clears_the_canvas_and_its_copy()
    {
        var layer = Layer(ActorPaintableCategory.Shit, Color.Clear, copy: true);
        // Minus 1 means there is nothing to compare with, which callers can tell apart from the 0
        // of a comparer that has not measured yet.
        Assert.Equal(-1f, layer.Progress);
        layer.PaintTexture!.Fill(Color.White);
        layer.PaintTextureCopy!.Fill(Color.White);
        layer.ResetTexture();
        Assert.Equal(Color.Clear, layer.PaintTexture.GetPixel(3, 3));
        Assert.Equal(Color.Clear, layer.PaintTextureCopy.GetPixel(3, 3));

        // Without copying there is no second texture, so reset has to cope with a null copy and
        // still clear the canvas.
        var uncopied = Layer(ActorPaintableCategory.Shit, Color.Clear, copy: false);
        uncopied.PaintTexture!.Fill(Color.White);
        uncopied.ResetTexture();
        Assert.Null(uncopied.PaintTextureCopy);
        Assert.Equal(Color.Clear, uncopied.PaintTexture.GetPixel(3, 3));
    }

    /// <summary>
    /// Takes only the size from its argument and returns a white single-channel texture.
    /// </summary>
    private static Texture2D ToR8(Texture2D rgba)
    {
        var r8 = new Texture2D(rgba.Width, rgba.Height, TextureFormat.R8, "mask r8");
        r8.Fill(Color.White);
        return r8;
    }

    private sealed class ColorTolerance(float tolerance) : IEqualityComparer<Color>
    {
        public bool Equals(Color a, Color b) => MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance && MathF.Abs(a.B - b.B) <= tolerance && MathF.Abs(a.A - b.A) <= tolerance;

        /// <summary>
        /// Colours within the tolerance count as equal and must share a hash code, which a hash of
        /// their channels could not promise. A constant keeps that rule.
        /// </summary>
        public int GetHashCode(Color c) => 0;
    }
}
