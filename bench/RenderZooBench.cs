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
/// officer once out, the elephant and the monkeys are in view). Median of 300 frames after 600 warm-up frames,
/// timing the whole frame (game step, drawing and the buffer swap), with the last frame's draw calls and the
/// characters out.
/// </summary>
internal sealed class RenderZooBench : IBenchmark
{
    private const int Seed = 31;
    private const int Visitors = 6;
    private const int WarmUp = 600;
    private const int Frames = 300;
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
        var samples = new List<double>(Frames);
        var calls = Frame(host, backend, Frames, samples);
        var actors = new List<ActorBase>();
        host.Scenes.Active.FindObjectsOfType(actors);
        var characters = actors.Count;
        output.WriteLine($"render-zoo.calls: {backend.DrawCallBreakdown}");
        output.WriteLine($"render-zoo: {Stats.Median(samples):F1} ms per frame, {calls} draw calls, {characters} characters (p95 {Stats.Percentile(samples, 0.95):F1} ms; 1280x720, six visitors out, spawner paused, seed {Seed})");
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
            if (samples != null && f == frames - 1 && Environment.GetEnvironmentVariable("ZOO_BENCH_SCREENSHOT") is { Length: > 0 } shot)
            {
                backend.RequestScreenshot(shot);
            }

            backend.EndFrame();
            samples?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            drawCalls = backend.DrawCalls;
        }

        return drawCalls;
    }
}
