using System.Diagnostics;
using System.Numerics;
using Veltrane.Batcher;
using Zoo.Engine;
using Zoo.Engine.Raylib;
using Zoo.Engine.Rendering;
using Zoo.Engine.UI;

namespace Zoo.Bench;

/// <summary>
/// Frame time of the desktop backend under its real window (run under Xvfb on CI): 40 skinned human rigs (head,
/// hair and body meshes and two eyes each) swinging their limbs, 200 boxes of which 20 are outlined, a fence of posts,
/// rails and knobs and 40 tinted crates, a ground, a sun and a small UI, toon shaded, unthrottled. The static
/// props are batch groups ("render": one merged or instanced draw per group) or, with the groups switched off,
/// drawn by the backend's per-frame grouping alone ("render-legacy"); both at 1280x720, then both at 640x360,
/// in one run. Median of 300 frames per mode after 400 warm-up frames, the modes alternating in blocks of 50,
/// timing the whole frame (game step, drawing and the buffer swap).
/// </summary>
internal sealed class RenderBench : IBenchmark
{
    private const int Characters = 40;
    private const int Boxes = 200;
    private const int OutlinedBoxes = 20;
    private const int WarmUp = 400;
    private const int Frames = 300;
    private const int Blocks = 6;
    private const int Settle = 20;

    public string Name => "render";

    public void Run(TextWriter output)
    {
        using var display = DisplayCheck.Connect(out var reason);
        if (display is null)
        {
            output.WriteLine($"render: skipped ({reason})");
            return;
        }

        using var host = new GameHost();
        using var backend = new RaylibBackend(new BackendOptions { Title = "render bench", Width = 1280, Height = 720, TargetFps = 0, Mute = true });
        if (!backend.Open())
        {
            output.WriteLine("render: skipped (no window)");
            return;
        }

        backend.Attach(host);
        var groups = new List<BatchGroup>();
        host.Scenes.LoadScene("bench", scene => Build(scene, groups));

        // Tiered compilation settles after a few seconds of frames; measure only after that.
        Run(host, backend, WarmUp, null);
        foreach (var (w, h) in new[] { (1280, 720), (640, 360) })
        {
            backend.SetWindowSize(w, h);
            var suffix = w == 1280 ? "" : $" {w}x{h}";
            var samples = new[] { new List<double>(), new List<double>() };
            var calls = new int[2];
            var instanced = new int[2];

            // The two modes alternate in blocks, so a change of the machine's load reaches both alike.
            for (var block = 0; block < Blocks; block++)
            {
                for (var mode = 0; mode < 2; mode++)
                {
                    var legacy = mode == 1;
                    backend.LegacyBatching = legacy;
                    foreach (var group in groups)
                    {
                        group.Enabled = !legacy;
                    }

                    Run(host, backend, Settle, null);
                    calls[mode] = Run(host, backend, Frames / Blocks, samples[mode]);
                    instanced[mode] = backend.BatchedInstances;
                }
            }

            output.WriteLine($"render{suffix}: {Stats.Median(samples[0]):F1} ms ({calls[0]} draw calls, {instanced[0]} instanced meshes)");
            output.WriteLine($"render-legacy{suffix}: {Stats.Median(samples[1]):F1} ms ({calls[1]} draw calls, {instanced[1]} instanced meshes)");
        }
    }

    // Runs frames, adding each frame's time to the samples; returns the last frame's draw calls.
    private static int Run(GameHost host, RaylibBackend backend, int frames, List<double>? samples)
    {
        var sw = new Stopwatch();
        var drawCalls = 0;
        for (var f = 0; f < frames; f++)
        {
            sw.Restart();
            backend.BeginFrame();
            host.Step(1f / 60f);
            if (samples != null && f == frames - 1 && Environment.GetEnvironmentVariable("ZOO_BENCH_SCREENSHOT") is { Length: > 0 } shot)
            {
                backend.RequestScreenshot(shot);
            }

            backend.EndFrame();
            sw.Stop();
            samples?.Add(sw.Elapsed.TotalMilliseconds);
            drawCalls = backend.DrawCalls;
        }

        return drawCalls;
    }

    private static void Build(Scene scene, List<BatchGroup> groups)
    {
        var cam = scene.CreateObject("Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.Position = new Vector3(0, 14, -24);
        cam.Transform.LookAt(new Vector3(0, 0, 1));
        cam.AddComponent<Camera>().FieldOfView = 50;
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Quat.Euler(50, -30, 0);
        sun.AddComponent<Light>();

        var ground = Material.Toon(new Color(0.45f, 0.7f, 0.4f));
        ground.SetFloat("_Rim", 0);
        Add(scene, "Ground", PrimitiveType.Plane, Vector3.Zero, new Vector3(5, 1, 5), ground, null);

        var palette = Enumerable.Range(0, 8).Select(i => Material.Toon(Color.FromHsv(i / 8f, 0.55f, 0.85f))).ToArray();
        var crate = Material.Toon(new Color(0.75f, 0.55f, 0.3f));
        var random = new Random(7);
        for (var i = 0; i < Boxes; i++)
        {
            var p = new Vector3(random.Next(-20, 21), 0.5f, random.Next(-10, 22));
            var r = Add(scene, "Box", PrimitiveType.Cube, p, Vector3.One * (0.6f + (float)random.NextDouble() * 0.6f), crate, null);
            r.Transform.Rotation = Quat.Euler(0, random.Next(0, 360), 0);
            r.Outline.Enabled = i < OutlinedBoxes;
            r.Outline.Color = Color.Black;
        }

        // Static props of one material and three meshes, merged by a batch group; crates tinted per element by an instancing group.
        var fence = Material.Toon(new Color(0.6f, 0.45f, 0.3f), "Bench Fence");
        var fenceGroup = GroupObject(scene, "Fence", fence).AddComponent<BatchGroup>();
        for (var i = 0; i < 60; i++)
        {
            var x = -24 + i * 0.8f;
            Element(Add(scene, "Post", PrimitiveType.Cube, new Vector3(x, 0.6f, 24), new Vector3(0.15f, 1.2f, 0.15f), fence, null), fenceGroup);
            Element(Add(scene, "Rail", PrimitiveType.Cylinder, new Vector3(x + 0.4f, 0.9f, 24), new Vector3(0.06f, 0.4f, 0.06f), fence, null), fenceGroup)
                .Transform.Rotation = Quat.Euler(0, 0, 90);
            if (i % 2 == 0)
            {
                Element(Add(scene, "Knob", PrimitiveType.Sphere, new Vector3(x, 1.25f, 24), new Vector3(0.2f), fence, null), fenceGroup);
            }
        }

        var tinted = Material.Toon(Color.White, "Bench Crate");
        var crateGroup = GroupObject(scene, "Crates", tinted).AddComponent<BatchInstancingGroup>();
        groups.Add(fenceGroup);
        groups.Add(crateGroup);
        for (var i = 0; i < 40; i++)
        {
            var crateRenderer = Add(scene, "Crate", PrimitiveType.Cube, new Vector3(-22 + i % 20 * 2.2f, 0.4f + i / 20 * 0.8f, 26), new Vector3(0.7f), tinted, null);
            crateRenderer.SceneObject.AddComponent<BatchableInstancingBehaviour>().group = crateGroup;
        }

        for (var c = 0; c < Characters; c++)
        {
            var root = scene.CreateObject("Character " + c);
            root.Transform.Position = new Vector3(-18 + c % 10 * 4, 0, -4 + c / 10 * 5);
            var rig = Zoo.Content.Rigs.HumanRig.Build(root, Zoo.Content.Rigs.HumanLook.Visitor with { Shirt = Color.FromHsv(c % 8 / 8f, 0.55f, 0.85f) });
            rig.Animator.Enabled = false;
            var swing = root.AddComponent<Swing>();
            swing.Phase = c * 0.37f;
            foreach (var bone in new[] { "LeftUpperArm", "LeftLowerArm", "RightUpperArm", "RightLowerArm", "LeftUpperLeg", "LeftLowerLeg", "RightUpperLeg", "RightLowerLeg", "Spine", "Neck", "Head" })
            {
                swing.Bones.Add(rig.Animator.Skeleton.FindBone(bone)!);
            }
        }

        var canvas = scene.CreateObject("UI").AddComponent<Canvas>();
        var panel = UIUtility.CreateElement(scene, "Panel", canvas.Transform).Place(new Vector2(0, 1), new Vector2(20, -20), new Vector2(300, 120));
        panel.SceneObject.AddComponent<UIImage>().Color = new Color(0, 0, 0, 0.5f);
        var text = UIUtility.CreateElement(scene, "Text", panel.Transform).Stretch().SceneObject.AddComponent<UIText>();
        text.Text = "40 characters, 200 boxes";
        var button = UIUtility.CreateElement(scene, "Button", canvas.Transform).Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(160, 60));
        button.SceneObject.AddComponent<UIImage>().Color = new Color(0.2f, 0.6f, 0.3f);
        button.SceneObject.AddComponent<UIButton>();
    }

    private static SceneObject GroupObject(Scene scene, string name, Material material)
    {
        var obj = scene.CreateObject(name);
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return obj;
    }

    private static MeshRenderer Element(MeshRenderer renderer, BatchGroup group)
    {
        renderer.SceneObject.AddComponent<BatchableBehaviour>().group = group;
        return renderer;
    }

    private static MeshRenderer Add(Scene scene, string name, PrimitiveType type, Vector3 position, Vector3 scale, Material material, Transform? parent)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMeshes.Get(type);
        r.SharedMaterial = material;
        return r;
    }

    private sealed class Swing : Component
    {
        public List<Transform> Bones { get; } = new();

        public float Phase { get; set; }

        protected override void OnUpdate()
        {
            var t = Time.Time + Phase;
            for (var i = 0; i < Bones.Count; i++)
            {
                Bones[i].LocalRotation = Quat.Euler(MathF.Sin(t * 3 + i) * 25, MathF.Sin(t + i) * 10, 0);
            }

            Transform.Rotation = Quat.Euler(0, t * 20, 0);
        }
    }
}
