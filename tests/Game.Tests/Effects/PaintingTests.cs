/*
 * Checks texture painting from brush stroke to texel, and the comparer that measures how much of a
 * mask has been painted. A painter begins a painting on a paintable with a material that describes
 * the stroke; a stepped frame then draws it into the paintable's texture, provided there is a main
 * camera. The small nested classes supply a white canvas and open painting calls to the tests. The
 * comparer tests need no painter: they write textures directly and call Update until a result
 * arrives.
 */
using System.Numerics;
using Veltrane.TexturePainter;
using Veltrane.TexturePainter.Example;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Game.Tests.Effects;

public sealed class PaintingTests : IDisposable
{
    private readonly HeadlessHost _h = new();

    public PaintingTests()
    {
        _h.LoadScene("paint", _ => { });
        var cam = _h.CreateObject("cam");
        // Strokes are drawn just while a main camera exists, so without this tag the canvases
        // would stay white.
        cam.Tag = Tags.MainCamera;
        cam.AddComponent<Camera>();
    }

    public void Dispose() => _h.Dispose();

    private Quad Surface(int size = 64)
    {
        var obj = _h.CreateObject("quad");
        // Kept inactive until size is set, because the canvas is created from that value.
        obj.SetActive(false);
        obj.AddComponent<MeshRenderer>().Mesh = PrimitiveMeshes.Get(PrimitiveType.Quad);
        var q = obj.AddComponent<Quad>();
        q.size = size;
        obj.SetActive(true);
        return q;
    }

    private static Material Brush(Vector3 from, Vector3 to, float size, Color color)
    {
        var m = new Material(PaintPrograms.BrushShader);
        m.SetColor("_BrushColor", color);
        m.SetFloat("_BrushSize", size);
        m.SetFloat("_BrushHardness", 1);
        m.SetFloat("_BrushOpacity", 1);
        // The stroke runs from the previous to the current position; equal positions make a round
        // dab.
        m.SetVector("_BrushWorldPosPrev", new Vector4(from, 0));
        m.SetVector("_BrushWorldPos", new Vector4(to, 0));
        return m;
    }

    [Fact]
    public void Painters_and_paintables_share_one_counter_from_1()
    {
        var a = Surface();
        var b = Surface();
        var painter = _h.CreateObject("painter").AddComponent<TestPainter>();
        Assert.Equal((1, 2, 3), (a.Id, b.Id, painter.Id));
        // The painter's id fills the upper 32 bits and the paintable's the lower ones: 3 * 2^32 +
        // 2 = 12884901890. Sorted by value, keys therefore order by painter first.
        Assert.Equal(3L << 32 | 2, new PaintId(b.Id, painter.Id).Value);
    }

    [Fact]
    public void A_stroke_covers_the_texels_within_its_radius_of_the_segment()
    {
        var q = Surface();
        var painter = _h.CreateObject("painter").AddComponent<TestPainter>();
        // The unit quad spans -0.5..0.5 in x and y: a stroke across its middle, 0.125 wide on each side.
        painter.Paint(q, Brush(new Vector3(-0.25f, 0, 0), new Vector3(0.25f, 0, 0), 0.125f, Color.Red));
        _h.StepFrame();

        var canvas = q.PaintTexture!;
        // White also has full red, so the low green is what separates painted texels from bare
        // canvas.
        var painted = canvas.GetPixels().Count(p => p.R > 0.5f && p.G < 0.1f);
        // Area of the stroke: a 0.5 by 0.25 rectangle plus two half discs of radius 0.125, 0.125 +
        // 0.0491 = 0.1741 of the unit quad, or about 713 of 4096 texels. The 5 percent margin
        // allows for texels cut by the edge.
        var expected = (0.5f * 0.25f + MathF.PI * 0.125f * 0.125f) * 64 * 64;
        Assert.InRange(painted, expected * 0.95f, expected * 1.05f);
        Assert.Equal(Color.Red, canvas.GetPixel(32, 32));
        // Its centre is near x = y = -0.46, far outside the stroke.
        Assert.Equal(Color.White, canvas.GetPixel(2, 2));
        Assert.True(canvas.Version > 0);
    }

    [Fact]
    public void Beginning_twice_keeps_one_painting_and_ending_a_missing_one_still_notifies()
    {
        var q = Surface();
        var painter = _h.CreateObject("painter").AddComponent<TestPainter>();
        var begun = 0;
        var ended = 0;
        painter.OnBeginPainting += () => begun++;
        painter.OnEndPainting += () => ended++;
        var m = Brush(Vector3.Zero, Vector3.Zero, 0.1f, Color.Red);
        painter.Paint(q, m);
        // The same pair again is still one painting, so the begin event does not repeat.
        painter.Paint(q, m);
        Assert.Equal(1, begun);
        painter.End(q);
        // Nothing is left to end here, yet both the painter's event and the paintable's OnEndDraw
        // fire again, so listeners must tolerate repeats.
        painter.End(q);
        Assert.Equal((2, 2), (ended, q.EndDraws));
        Assert.False(TexturePainterRenderFeature.Of(_h.Host).Active);
    }

    [Fact]
    public void Two_painters_paint_in_ascending_id_and_nothing_paints_without_a_main_camera()
    {
        var q = Surface();
        var first = _h.CreateObject("first").AddComponent<TestPainter>();
        var second = _h.CreateObject("second").AddComponent<TestPainter>();
        // The later painter begins first. Blue on top at the end shows that ids, not call order,
        // decide: first has id 2, second has id 3 and paints over it.
        second.Paint(q, Brush(Vector3.Zero, Vector3.Zero, 0.2f, Color.Blue));
        first.Paint(q, Brush(Vector3.Zero, Vector3.Zero, 0.2f, Color.Red));
        _h.StepFrame();
        Assert.Equal(Color.Blue, q.PaintTexture!.GetPixel(32, 32));

        // Wiped to white so that any stroke drawn in the next frame would show; both paintings are
        // still open.
        PaintingUtils.ClearRenderTexture(q.PaintTexture, Color.White);
        Camera.Main!.SceneObject.SetActive(false);
        _h.StepFrame();
        Assert.Equal(Color.White, q.PaintTexture.GetPixel(32, 32));
    }

    [Fact]
    public void The_brush_finds_the_paintable_through_its_collider_and_the_meshes_uv()
    {
        var q = Surface();
        // Thin and as large as the quad, so a hit on the collider lies almost on the visible
        // surface.
        q.SceneObject.AddComponent<Zoo.Engine.Physics.BoxCollider>().Size = new Vector3(1, 1, 0.01f);
        var brushObj = _h.CreateObject("brush");
        brushObj.Transform.Position = new Vector3(0.25f, 0.25f, -2);
        brushObj.SetActive(false);
        var brush = brushObj.AddComponent<TestBrush>();
        brush.paintMaterial = new Material(PaintPrograms.BrushShader);
        brush.brushSize = 0.05f;
        brush.color = Color.Green;
        brushObj.SetActive(true);
        _h.StepFrames(3);
        Assert.Same(q, brush.CurrentPaintable);
        // World 0.25 on a quad starting at -0.5 is 0.75 of its width: 0.75 * 64 = 48.
        var c = q.PaintTexture!.GetPixel(48, 48);
        Assert.True(c.G > 0.9f && c.R < 0.1f, c.ToString());
    }

    [Fact]
    public void The_comparer_counts_covered_mask_pixels_a_frame_after_the_read()
    {
        var mask = new Texture2D(2, 2, TextureFormat.R8);
        // The values straddle the cut-off: 10 counts as empty and 11 as covered, so two mask
        // pixels remain.
        new byte[] { 0, 10, 11, 255 }.CopyTo(mask.GetRawTextureData(), 0);
        var painted = new Texture2D(2, 2, TextureFormat.R8);
        new byte[] { 0, 0, 11, 254 }.CopyTo(painted.GetRawTextureData(), 0);
        using var comparer = new DefaultTextureComparer(mask, painted, ComparableChannel.SingleChannel, ComparableChannel.SingleChannel, 0.5f);
        // Known before any Update, unlike the similarity, which waits for the texture read.
        Assert.Equal(2, comparer.NonEmptyPixelsCount);

        Settle(comparer);
        // Both covered pixels are painted; 254 against 255 does not matter, since coverage is
        // counted and not equality.
        Assert.Equal(1f, comparer.Similarity);
    }

    [Fact]
    public void Comparer_faults_log_and_measure_zero_and_a_failed_read_is_retried()
    {
        using var log = Log.Capture();
        var rgba = new Texture2D(4, 4);
        var small = new Texture2D(2, 2);
        using (var mismatched = new DefaultTextureComparer(rgba, small, ComparableChannel.A, ComparableChannel.A, 1))
        {
            Settle(mismatched);
            Assert.False(mismatched.IsInitialized);
            Assert.Equal(0f, mismatched.Similarity);
        }

        Assert.True(log.Contains("differ in size"));
        var empty = new Texture2D(4, 4);
        var canvas = new Texture2D(4, 4);
        canvas.Fill(Color.White);
        using var comparer = new DefaultTextureComparer(empty, canvas, ComparableChannel.A, ComparableChannel.A, 1);
        Settle(comparer);
        // With no covered mask pixel there is nothing to divide by. The result must be 0, as a
        // float 0 / 0 would give NaN and spoil later comparisons.
        Assert.Equal(0f, comparer.Similarity);

        var full = Texture2D.Solid(4, 4, Color.White);
        using var retried = new DefaultTextureComparer(full, canvas, ComparableChannel.A, ComparableChannel.A, 1);
        // Resized after the comparer was built, so the check at creation passes and the read
        // itself fails.
        canvas.Reinitialize(8, 8);
        for (var i = 0; i < 50 && !log.Contains("Error while reading texture"); i++)
        {
            retried.Update();
        }

        Assert.True(log.Contains("Error while reading texture"));
        // Restores the expected size and refills it; the same comparer must then recover without
        // being rebuilt.
        canvas.Reinitialize(4, 4);
        canvas.Fill(Color.White);
        Settle(retried);
        Assert.Equal(1f, retried.Similarity);
    }

    private static void Settle(BaseTextureComparer comparer)
    {
        // Runs a fixed 200 updates with pauses and does not look for completion, so a caller
        // learns from its own asserts whether a result arrived.
        for (var i = 0; i < 200; i++)
        {
            comparer.Update();
            Thread.Sleep(1);
        }
    }

    private sealed class Quad : BaseMeshPaintable
    {
        public int size = 64;

        public int EndDraws { get; private set; }

        /// <summary>
        /// Needs the MeshRenderer that Surface adds before this component.
        /// </summary>
        public override IReadOnlyList<Mesh> GetPaintableMeshes() => [GetComponent<MeshRenderer>()!.DrawnMesh!];

        public override Texture2D CreateRenderTexture()
        {
            var t = new Texture2D(size, size);
            // The tests take white to mean unpainted.
            t.Fill(Color.White);
            return t;
        }

        public override void OnEndDraw(Painter painter) => EndDraws++;
    }

    private sealed class TestPainter : Painter
    {
        public void Paint(BasePaintable target, Material material) => BeginPainting(target, material);

        public void End(BasePaintable target) => EndCurrentPainting(target);
    }
}
