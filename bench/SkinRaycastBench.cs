using System.Diagnostics;
using System.Numerics;
using Effects;
using Zoo.Content.Rigs;
using Zoo.Engine;

namespace Zoo.Bench;

/// <summary>
/// 64 rays against the posed human rig (headless): the pose baked into the root bone's space and every ray
/// tested against every triangle on worker threads, from queueing to the results. Median of 200 batches after 50.
/// </summary>
internal sealed class SkinRaycastBench : IBenchmark
{
    private const int Rays = 64;
    private const int WarmUp = 50;
    private const int Batches = 200;

    public string Name => "skinraycast";

    public void Run(TextWriter output)
    {
        using var h = new HeadlessHost();
        h.LoadScene("rays", _ => { });
        var root = h.CreateObject("human");
        var rig = HumanRig.Build(root, HumanLook.Visitor);
        h.StepFrames(2);
        var caster = root.AddComponent<SkinnedMeshRaycaster>();
        caster.skinnedMeshRenderer = rig.BodyRenderer;
        using var quiet = Log.Capture();
        var samples = new double[Batches];
        var sw = new Stopwatch();
        var triangles = 0;
        for (var b = -WarmUp; b < Batches; b++)
        {
            sw.Restart();
            for (var i = 0; i < Rays; i++)
            {
                caster.ScheduleRaycast(new Ray(new Vector3(-0.6f + i % 8 * 0.17f, 0.4f + i / 8 * 0.2f, -2f), Vector3.UnitZ));
            }

            caster.Tick();
            var before = caster.LastResults;
            while (ReferenceEquals(before, caster.LastResults))
            {
                caster.Tick();
            }

            sw.Stop();
            if (b >= 0)
            {
                samples[b] = sw.Elapsed.TotalMilliseconds;
            }
        }

        triangles = (rig.BodyRenderer?.Parts.Sum(p => p.Mesh.IndexData.Length) ?? 0) / 3;
        output.WriteLine($"skinraycast: {Stats.Median(samples):F3} ms for {Rays} rays ({triangles} triangles)");
    }
}
