using System.Numerics;
using Zoo.Content.Rigs;
using Zoo.Engine;
using Zoo.Engine.Raylib;
using Zoo.Engine.Rendering;

namespace Zoo.Bench;

/// <summary>
/// Where to skin under the window's GL (llvmpipe on this machine): 20 visitors waving their arms, drawn with
/// their meshes skinned in the vertex shader ("gpu": one palette upload per character) against the same visitors
/// skinned on the CPU on the worker jobs each frame and drawn as rigid world-space meshes re-uploaded every frame
/// ("cpu"), the modes alternating in blocks, median frame time of each.
/// </summary>
internal sealed class RenderSkinningBench : IBenchmark
{
    private const int Visitors = 20;
    private const int WarmUp = 300;
    private const int Frames = 300;
    private const int Blocks = 6;
    private const int Settle = 20;

    public string Name => "render-skinning";

    public void Run(TextWriter output)
    {
        using var display = DisplayCheck.Connect(out var reason);
        if (display is null)
        {
            output.WriteLine($"render-skinning: skipped ({reason})");
            return;
        }

        using var host = new GameHost();
        using var backend = new RaylibBackend(new BackendOptions { Title = "skinning bench", Width = 1280, Height = 720, TargetFps = 0, Mute = true });
        if (!backend.Open())
        {
            output.WriteLine("render-skinning: skipped (no window)");
            return;
        }

        backend.Attach(host);
        CpuSkin? cpu = null;
        // Build's result leaves the callback through the captured local, so cpu is set only once
        // the scene has been built.
        host.Scenes.LoadScene("skinning", scene => cpu = Build(scene));
        // On is still false here, so these frames warm the skinned renderers' path; the CPU path
        // first runs in the settling frames of its first block.
        RenderFrames.Run(host, backend, WarmUp, null);
        var samples = new[] { new List<double>(), new List<double>() };
        var calls = new int[2];
        for (var block = 0; block < Blocks; block++)
        {
            for (var mode = 0; mode < 2; mode++)
            {
                cpu!.On = mode == 1;
                // Unrecorded frames after the switch keep its one-time costs out of the samples.
                RenderFrames.Run(host, backend, Settle, null);
                // Each block adds 300 / 6 = 50 samples to its mode, 300 in the end. The draw calls
                // are overwritten, so the printed count is from the last block's final frame.
                calls[mode] = RenderFrames.Run(host, backend, Frames / Blocks, samples[mode]);
            }
        }

        output.WriteLine($"render-skinning gpu: {Stats.Median(samples[0]):F2} ms per frame ({calls[0]} draw calls, {Visitors} visitors skinned in the vertex shader)");
        output.WriteLine($"render-skinning cpu: {Stats.Median(samples[1]):F2} ms per frame ({calls[1]} draw calls, the same visitors skinned on the jobs and uploaded each frame)");
    }

    private static CpuSkin Build(Scene scene)
    {
        var cam = scene.CreateObject("Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.Position = new Vector3(0, 2.5f, -9);
        cam.Transform.LookAt(new Vector3(0, 1, 0));
        cam.AddComponent<Camera>().FieldOfView = 60;
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Quat.Euler(50, -30, 0);
        sun.AddComponent<Light>();
        var cpu = scene.CreateObject("CpuSkin").AddComponent<CpuSkin>();
        for (var i = 0; i < Visitors; i++)
        {
            var root = scene.CreateObject("Visitor " + i);
            // Two rows of ten: visitor 13 stands at x = -6 + 3 * 1.3 = -2.1 and, by integer
            // division, z = 1 * 2 = 2.
            root.Transform.Position = new Vector3(-6f + i % 10 * 1.3f, 0f, i / 10 * 2f);
            root.Transform.Rotation = Quat.Euler(0f, 180f, 0f);
            var rig = HumanRig.Build(root, HumanLook.Visitor);
            // With the animator off, its poses do not compete with the rotations Wave writes.
            rig.Animator.Enabled = false;
            var wave = root.AddComponent<Wave>();
            wave.Phase = i * 0.41f;
            foreach (var bone in new[] { Zoo.Engine.Animation.HumanBone.LeftUpperArm, Zoo.Engine.Animation.HumanBone.RightLowerArm, Zoo.Engine.Animation.HumanBone.LeftUpperLeg })
            {
                wave.Bones.Add(rig.Animator.GetBoneTransform(bone)!);
            }

            cpu.Add(rig.HeadRenderer!);
            cpu.Add(rig.BodyRenderer!);
        }

        return cpu;
    }

    private sealed class Wave : Component
    {
        public List<Transform> Bones { get; } = new();

        public float Phase { get; set; }

        protected override void OnUpdate()
        {
            var t = Time.Time + Phase;
            for (var i = 0; i < Bones.Count; i++)
            {
                // Adding the bone's index shifts its sine, so the limbs of one visitor swing out
                // of step; Phase does the same between visitors.
                Bones[i].LocalRotation = Quat.Euler(MathF.Sin(t * 3 + i) * 40, 0, MathF.Sin(t * 2 + i) * 30);
            }
        }
    }

    // The CPU path: before drawing, the jobs pose every skin into world-space arrays, written into rigid meshes.
    private sealed class CpuSkin : Component
    {
        /// <summary>
        /// The arrays hold one entry per vertex of the cloned mesh and are reused from frame to
        /// frame.
        /// </summary>
        private readonly List<(SkinnedMeshRenderer Skin, MeshRenderer Rigid, Mesh Mesh, Vector3[] Positions, Vector3[] Normals)> _skins = new();
        private IDisposable? _hook;
        private bool _on;

        public bool On
        {
            get => _on;
            // Shows one renderer of each pair and hides the other, so a visitor's mesh is not
            // drawn twice. It reaches only skins already added.
            set
            {
                _on = value;
                foreach (var s in _skins)
                {
                    s.Skin.Enabled = !value;
                    s.Rigid.Enabled = value;
                }
            }
        }

        public void Add(SkinnedMeshRenderer skin)
        {
            // Pose overwrites the vertices, so it works on a clone and leaves the skin's shared
            // mesh alone. Clearing the bone weights makes the clone a plain rigid mesh.
            var mesh = skin.SharedMesh!.Clone(skin.SharedMesh.Name + " (CPU)");
            mesh.BoneWeights = [];
            // The object keeps its default transform because the posed vertices are already in
            // world space; moving it would offset them a second time.
            var obj = SceneObject.Scene.CreateObject(mesh.Name);
            var rigid = obj.AddComponent<MeshRenderer>();
            rigid.Mesh = mesh;
            rigid.SharedMaterials = skin.SharedMaterials;
            // Starts hidden to match On being false, so skins are to be added before the mode is
            // switched.
            rigid.Enabled = false;
            _skins.Add((skin, rigid, mesh, new Vector3[mesh.VertexCount], new Vector3[mesh.VertexCount]));
        }

        protected override void OnEnable() => _hook = Host.AddHook(FramePhase.BeforeRender, 0, Pose, "CPU skinning");

        protected override void OnDisable() => _hook?.Dispose();

        private void Pose()
        {
            if (!_on)
            {
                return;
            }

            // The skinned renderers are off in this mode: their palettes still follow the bones.
            Jobs.RunParallelFor(_skins.Count, 1, i =>
            {
                var s = _skins[i];
                // Each job writes only the arrays of its own entry, so the jobs need no lock.
                s.Skin.SkinVertices(s.Positions, s.Normals);
            });
            // The meshes are written in a plain loop after the parallel part, once the arrays are
            // filled.
            foreach (var s in _skins)
            {
                s.Mesh.Vertices = s.Positions;
                s.Mesh.Normals = s.Normals;
                // The bounds copied from the source mesh do not describe the posed world-space
                // vertices, so they are worked out again after each pose.
                s.Mesh.RecalculateBounds();
            }
        }
    }
}
