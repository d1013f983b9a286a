using System.Diagnostics;
using System.Numerics;
using Veltrane.Actors;
using Zoo.Content.Actors;
using Zoo.Content.Scenes;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Raylib;

namespace Zoo.Bench;

/// <summary>
/// The populated zoo in the window: its visitor spawner off, six visitors and a police officer standing in front
/// of the bars, the three little monkeys in the cage and the elephant at its window, all in view of a camera in the
/// cage's back corner (the player's camera rig held still). Median frame time of 300 frames after a warm-up, and
/// the draw calls of a frame.
/// </summary>
internal sealed class RenderZooBench : IBenchmark
{
    private const int Visitors = 6;
    private const int WarmUp = 300;
    private const int Frames = 300;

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
        using var backend = new RaylibBackend(new BackendOptions { Title = "zoo bench", Width = 1280, Height = 720, TargetFps = 0, Mute = true });
        if (!backend.Open())
        {
            output.WriteLine("render-zoo: skipped (no window)");
            return;
        }

        backend.Attach(host);
        SceneCatalog.RegisterAll(host.Scenes);
        host.Scenes.LoadScene(SceneCatalog.ZooIndex);
        var scene = host.Scenes.Active;
        scene.FindObjectOfType<Veltrane.Zoo.Actors.ActorsLifecycle>()!.SceneObject.SetActive(false);
        host.Step(1f / 60f);
        var container = ((IContainerScope)scene.Scope!).Container;
        var characters = 0;
        for (var i = 0; i <= Visitors; i++)
        {
            var template = i == Visitors ? ActorTemplates.Police : i % 2 == 0 ? ActorTemplates.SceneVisitor : ActorTemplates.SceneVisitorChild;
            var actor = container.InstantiateTemplate(template, scene, null, new Vector3(-3f + i, 0f, -1.6f - i % 2 * 0.8f), Quaternion.Identity).GetComponent<ActorBase>()!;
            actor.Spawn(null, i);
            actor.ActorInstaller!.GetModule<ActorCullingModule>()!.SetForceVisible(true);
            characters++;
        }

        var actors = new List<ActorBase>();
        scene.FindObjectsOfType(actors, false);
        characters = actors.Count(a => a.SceneObject.ActiveInHierarchy);
        var rigs = new List<Veltrane.VR.Locomotion.PlayerCameraRig>();
        scene.FindObjectsOfType(rigs, false);
        foreach (var rig in rigs)
        {
            rig.Enabled = false;
        }

        var camera = scene.FindWithTag(Tags.MainCamera)!;
        var sw = new Stopwatch();
        var samples = new List<double>();
        for (var f = 0; f < WarmUp + Frames; f++)
        {
            camera.Transform.Position = new Vector3(-4.4f, 3.6f, 7.6f);
            camera.Transform.LookAt(new Vector3(1.8f, 0.6f, 0.4f));
            sw.Restart();
            backend.BeginFrame();
            host.Step(1f / 60f);
            if (f == WarmUp + Frames - 1 && Environment.GetEnvironmentVariable("ZOO_BENCH_SCREENSHOT") is { Length: > 0 } shot)
            {
                backend.RequestScreenshot(shot);
            }

            backend.EndFrame();
            sw.Stop();
            if (f >= WarmUp)
            {
                samples.Add(sw.Elapsed.TotalMilliseconds);
            }
        }

        if (Environment.GetEnvironmentVariable("ZOO_BENCH_DRAWS") is { Length: > 0 })
        {
            // Where the opaque draws of the last frame come from, by the root object of their renderer.
            foreach (var g in Zoo.Engine.Rendering.RenderWorld.Of(host).Views[0].Opaque.GroupBy(d => d.Renderer?.Transform.Root.SceneObject.Name ?? "?").OrderByDescending(g => g.Count()))
            {
                output.WriteLine($"  {g.Key}: {g.Count()} ({string.Join(", ", g.Select(d => d.Renderer?.SceneObject.Name).Distinct().Take(8))})");
            }
        }

        output.WriteLine($"render-zoo: {Stats.Median(samples):F1} ms per frame, {backend.DrawCalls} draw calls, {characters} characters");
    }
}
