/*
 * Times the painting pass alone by calling Execute directly on a headless host, with no frames
 * stepped in between. BenchPainter first starts painting on the quad's surface with the brush
 * material; the loop then only rewrites the brush's previous and current positions on that
 * material before each call.
 */
using System.Diagnostics;
using System.Numerics;
using Veltrane.TexturePainter;
using Veltrane.TexturePainter.Example;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Bench;

/// <summary>
/// One brush stroke into a 1024 × 1024 RGBA paint canvas on a quad (headless): a brush of 2 % of the quad's
/// size moving 0.4 % per stroke, as the painting pass runs it once a frame. Median of 500 strokes after 200.
/// </summary>
internal sealed class PaintBench : IBenchmark
{
    private const int WarmUp = 200;
    private const int Strokes = 500;

    public string Name => "paint";

    public void Run(TextWriter output)
    {
        using var h = new HeadlessHost();
        h.LoadScene("paint", _ => { });
        var cam = h.CreateObject("cam");
        cam.Tag = Tags.MainCamera;
        cam.AddComponent<Camera>();
        var wall = h.CreateObject("wall");
        // The mesh and surface are added while the wall is inactive, so activation finds both in
        // place.
        wall.SetActive(false);
        wall.AddComponent<MeshRenderer>().Mesh = PrimitiveMeshes.Get(PrimitiveType.Quad);
        var surface = wall.AddComponent<TestSurface>();
        wall.SetActive(true);
        var painter = h.CreateObject("painter").AddComponent<BenchPainter>();
        var brush = new Material(PaintPrograms.BrushShader);
        brush.SetColor("_BrushColor", Color.Red);
        brush.SetFloat("_BrushSize", 0.02f);
        brush.SetFloat("_BrushHardness", 0.5f);
        brush.SetFloat("_BrushOpacity", 1f);
        painter.Paint(surface, brush);
        var pass = TexturePainterRenderFeature.Of(h.Host).PaintingPass;
        var samples = new double[Strokes];
        var sw = new Stopwatch();
        var last = new Vector3(-0.45f, 0, 0);
        // Negative indices are the warm-up: -200 to -1 run the pass but store no sample.
        for (var i = -WarmUp; i < Strokes; i++)
        {
            var t = (i + WarmUp) * 0.004f;
            // X sweeps from -0.45 to 0.45 and wraps when t passes 0.9, about every 225 strokes,
            // while Y follows a sine within 0.35 of the centre.
            var next = new Vector3(-0.45f + t % 0.9f, 0.35f * MathF.Sin(t * 7), 0);
            brush.SetVector("_BrushWorldPosPrev", new Vector4(last, 0));
            brush.SetVector("_BrushWorldPos", new Vector4(next, 0));
            // Updated only after the previous position has been handed to the brush, so each
            // stroke starts where the last one ended.
            last = next;
            sw.Restart();
            pass.Execute();
            sw.Stop();
            if (i >= 0)
            {
                samples[i] = sw.Elapsed.TotalMilliseconds;
            }
        }

        output.WriteLine($"paint: {Stats.Median(samples):F3} ms per stroke ({TestSurface.Size}x{TestSurface.Size} canvas)");
    }

    private sealed class BenchPainter : Painter
    {
        public void Paint(BasePaintable target, Material material) => BeginPainting(target, material);
    }
}
