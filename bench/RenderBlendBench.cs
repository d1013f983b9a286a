using System.Numerics;
using Zoo.Content.Rigs;
using Zoo.Engine;
using Zoo.Engine.Raylib;
using Zoo.Engine.Rendering;

namespace Zoo.Bench;

/// <summary>
/// Where to apply blend shapes under the window's GL (llvmpipe on this machine): 20 visitors whose faces blink and
/// speak every frame (their head meshes' face shapes re-weighted each frame), drawn with the shapes applied in the
/// skinned vertex shader ("gpu": the weights go with the draw) against the same visitors whose renderers bake the
/// weighted shapes into their copies on the CPU, re-uploaded when they change ("cpu"), the modes alternating in
/// blocks, median frame time of each and the bytes a frame allocates.
/// </summary>
internal sealed class RenderBlendBench : IBenchmark
{
    private const int Visitors = 20;
    private const int Blocks = 12;
    private const int Settle = 20;

    public string Name => "render-blend";

    public void Run(TextWriter output)
    {
        using var display = DisplayCheck.Connect(out var reason);
        if (display is null)
        {
            output.WriteLine($"render-blend: skipped ({reason})");
            return;
        }

        var smoke = BenchOutput.IsSmoke(output);
        var (warmUp, frames) = smoke ? (5, 12) : (300, 720);
        using var host = new GameHost();
        using var backend = new RaylibBackend(new BackendOptions { Title = "blend bench", Width = 1280, Height = 720, TargetFps = 0, Mute = true });
        if (!backend.Open())
        {
            output.WriteLine("render-blend: skipped (no window)");
            return;
        }

        backend.Attach(host);
        host.Scenes.LoadScene("blend", Build);
        var world = RenderWorld.Of(host);
        var samples = new[] { new List<double>(), new List<double>() };
        var bytes = new[] { new List<double>(), new List<double>() };
        for (var mode = 0; mode < 2; mode++)
        {
            // Both paths warm: the JIT, the GPU copies and the shader variants of each.
            world.BlendShapesOnGpu = mode == 0;
            RenderFrames.Run(host, backend, warmUp, null, null);
        }

        for (var block = 0; block < Blocks; block++)
        {
            for (var mode = 0; mode < 2; mode++)
            {
                world.BlendShapesOnGpu = mode == 0;
                RenderFrames.Run(host, backend, Settle, null, null);
                RenderFrames.Run(host, backend, frames / Blocks, samples[mode], bytes[mode]);
            }
        }

        output.WriteLine($"render-blend gpu: {Stats.Median(samples[0]):F2} ms per frame, {Stats.Median(bytes[0]):F0} B per frame ({Visitors} faces re-weighted each frame, the shapes applied in the vertex shader)");
        output.WriteLine($"render-blend cpu: {Stats.Median(samples[1]):F2} ms per frame, {Stats.Median(bytes[1]):F0} B per frame (the same faces baked on the CPU and re-uploaded when their weights change)");
        output.WriteLine($"render-blend: cpu / gpu = {Stats.Median(samples[1]) / Math.Max(1e-6, Stats.Median(samples[0])):F2}");
    }

    private static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.Position = new Vector3(0, 1.8f, -5);
        cam.Transform.LookAt(new Vector3(0, 1.5f, 0));
        cam.AddComponent<Camera>().FieldOfView = 60;
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Quat.Euler(50, -30, 0);
        sun.AddComponent<Light>();
        for (var i = 0; i < Visitors; i++)
        {
            var root = scene.CreateObject("Visitor " + i);
            root.Transform.Position = new Vector3(-3.6f + i % 10 * 0.8f, i / 10 * -0.3f, i / 10 * 1.5f);
            root.Transform.Rotation = Quat.Euler(0f, 180f, 0f);
            var rig = HumanRig.Build(root, HumanLook.Visitor);
            rig.Animator.Enabled = false;
            var talk = root.AddComponent<Talk>();
            talk.Face = rig.Face;
            talk.Phase = i * 0.37f;
        }
    }

    // Blinks now and then, speaks all the time: a few face shapes change weight every frame.
    private sealed class Talk : Component
    {
        public Zoo.Engine.Animation.BlendShapeSet Face { get; set; } = null!;

        public float Phase { get; set; }

        protected override void OnUpdate()
        {
            var t = Time.Time + Phase;
            var blink = MathF.Max(0f, MathF.Sin(t * 2.1f) * 4f - 3f) * 100f;
            Face.SetBlendShapeWeight("BlinkLeft", blink);
            Face.SetBlendShapeWeight("BlinkRight", blink);
            Face.SetBlendShapeWeight("A", (0.5f + 0.5f * MathF.Sin(t * 9f)) * 100f);
            Face.SetBlendShapeWeight("O", (0.5f + 0.5f * MathF.Sin(t * 6f + 1f)) * 80f);
            Face.SetBlendShapeWeight("Smile", (0.5f + 0.5f * MathF.Sin(t * 0.7f)) * 100f);
        }
    }
}
