using System.Diagnostics;
using System.Numerics;
using Veltrane.Actors;
using Veltrane.Zoo.Actors;
using Zoo.Content.Scenes;
using Zoo.Engine;
using Zoo.Engine.Raylib;
using Zoo.Engine.Rendering;

namespace Zoo.Bench;

/// <summary>
/// Frame time of the real zoo in the desktop window (run under Xvfb): the zoo scene at 1280x720 with the game's
/// random source seeded, its spawner left to send visitors out until six are out and then paused, the view held
/// on the visitors' grounds, the cage with the little monkeys and the elephant's window (so the visitors, the
/// officer once out, the elephant and the monkeys are in view). After 600 warm-up frames, blocks of 30 frames with
/// the shared instance batches and without (a batch per material) alternate; prints the median of each, timing the
/// whole frame (game step, drawing and the buffer swap), their draw calls, the characters out, and how many pixels
/// differ when one collected frame is drawn both ways.
/// </summary>
internal sealed class RenderZooBench : IBenchmark
{
    private const int Seed = 31;
    private const int Visitors = 6;
    private const int WarmUp = 600;
    private const int Frames = 300;
    private const int Block = 30;
    private static readonly Vector3 ViewFrom = new(-1.5f, 4.5f, -10f);
    private static readonly Vector3 ViewAt = new(1.5f, 0.8f, 1.5f);

    public string Name => "render-zoo";

    public void Run(TextWriter output)
    {
        using var display = DisplayCheck.Connect(out var reason);
        if (display is null)
        {
            output.WriteLine($"render-zoo: skipped ({reason})");
            return;
        }

        using var host = new GameHost();
        using var backend = new RaylibBackend(new BackendOptions { Title = "render-zoo bench", Width = 1280, Height = 720, TargetFps = 0, Mute = true });
        if (!backend.Open())
        {
            output.WriteLine("render-zoo: skipped (no window)");
            return;
        }

        backend.Attach(host);
        GameRandom.InitState(Seed);
        SceneCatalog.RegisterAll(host.Scenes);
        host.Scenes.LoadScene(SceneCatalog.ZooIndex);
        using var view = host.AddHook(FramePhase.BeforeRender, int.MaxValue, () =>
        {
            if (RenderWorld.Of(host).MainCamera is { } camera)
            {
                camera.Transform.Position = ViewFrom;
                camera.Transform.LookAt(ViewAt);
            }
        }, "RenderZooBench view");

        // Visitors come every few seconds of game time: step until six are out (at most two minutes), then pause.
        var pool = host.Scenes.Active.FindObjectOfType<ActorPooling>();
        var lifecycle = host.Scenes.Active.FindObjectOfType<ActorsLifecycle>();
        for (var f = 0; f < 60 * 120 && pool != null && lifecycle != null && pool.GetBusyCountByTypes(lifecycle._includedActorTypes) < Visitors; f++)
        {
            host.Step(1f / 60f);
        }

        lifecycle?.SceneObject.SetActive(false);
        Frame(host, backend, WarmUp, null);

        // Blocks with and without shared instance batches, alternating in this one zoo.
        var shared = new List<double>(Frames);
        var apart = new List<double>(Frames);
        int sharedCalls = 0, apartCalls = 0;
        var breakdown = default(DrawCallBreakdown);
        for (var block = 0; block < 2 * Frames / Block; block++)
        {
            var on = block % 2 == 0;
            backend.ShareInstances = on;
            Frame(host, backend, 2, null);
            var calls = Frame(host, backend, Block, on ? shared : apart);
            if (on)
            {
                sharedCalls = calls;
                breakdown = backend.DrawCallBreakdown;
            }
            else
            {
                apartCalls = calls;
            }
        }

        backend.ShareInstances = true;
        var differ = ComparePictures(host, backend, Environment.GetEnvironmentVariable("ZOO_BENCH_SCREENSHOT"));
        var actors = new List<ActorBase>();
        host.Scenes.Active.FindObjectsOfType(actors);
        var characters = actors.Count;
        output.WriteLine($"render-zoo.calls: {breakdown}");
        output.WriteLine($"render-zoo.apart: {Stats.Median(apart):F1} ms per frame, {apartCalls} draw calls with a batch per material (p95 {Stats.Percentile(apart, 0.95):F1} ms); shared/apart {Stats.Median(shared) / Math.Max(1e-9, Stats.Median(apart)):F2}{differ}");
        // The face close-up, drawn both ways after a few seconds of its show.
        view.Dispose();
        host.Scenes.LoadScene(Zoo.Content.Showcases.FaceCloseUpScene.Name);
        Frame(host, backend, 180, null);
        output.WriteLine($"render-zoo.face: FaceCloseUp{ComparePictures(host, backend, Environment.GetEnvironmentVariable("ZOO_BENCH_FACE_SCREENSHOT"))}");
        output.WriteLine($"render-zoo: {Stats.Median(shared):F1} ms per frame, {sharedCalls} draw calls, {characters} characters (p95 {Stats.Percentile(shared, 0.95):F1} ms; 1280x720, six visitors out, spawner paused, seed {Seed})");
    }

    // Draws one collected frame twice, shared and apart, and counts the pixels that differ.
    private static string ComparePictures(GameHost host, RaylibBackend backend, string? keepAs)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"render-zoo-{Environment.ProcessId}");
        var a = Path.Combine(dir, "shared.png");
        var b = Path.Combine(dir, "apart.png");
        backend.BeginFrame();
        host.Step(1f / 60f);
        backend.RequestScreenshot(a);
        backend.EndFrame();
        backend.ShareInstances = false;
        backend.RequestScreenshot(b);
        backend.EndFrame();
        backend.ShareInstances = true;
        var pa = ImageCodec.Decode(File.ReadAllBytes(a));
        var pb = ImageCodec.Decode(File.ReadAllBytes(b));
        if (keepAs is { Length: > 0 } shot)
        {
            File.Copy(a, shot, overwrite: true);
            File.Copy(b, Path.ChangeExtension(shot, ".apart.png"), overwrite: true);
        }

        Directory.Delete(dir, recursive: true);
        if (pa == null || pb == null || pa.Width != pb.Width || pa.Height != pb.Height)
        {
            return "; pictures not compared";
        }

        var ca = pa.GetRawTextureData();
        var cb = pb.GetRawTextureData();
        var differ = 0;
        var most = 0;
        for (var i = 0; i + 3 < ca.Length; i += 4)
        {
            var d = Math.Max(Math.Abs(ca[i] - cb[i]), Math.Max(Math.Abs(ca[i + 1] - cb[i + 1]), Math.Abs(ca[i + 2] - cb[i + 2])));
            if (d > 0)
            {
                differ++;
                most = Math.Max(most, d);
            }
        }

        return $"; the same frame drawn both ways differs in {differ} of {ca.Length / 4} pixels (at most {most} of 255)";
    }

    // Runs frames, adding each frame's time to the samples; returns the last frame's draw calls.
    private static int Frame(GameHost host, RaylibBackend backend, int frames, List<double>? samples)
    {
        var drawCalls = 0;
        for (var f = 0; f < frames; f++)
        {
            var start = Stopwatch.GetTimestamp();
            backend.BeginFrame();
            host.Step(1f / 60f);
            backend.EndFrame();
            samples?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            drawCalls = backend.DrawCalls;
        }

        return drawCalls;
    }
}
