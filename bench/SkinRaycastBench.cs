using System.Numerics;
using Effects;
using Zoo.Content.Rigs;
using Zoo.Engine;

namespace Zoo.Bench;

/// <summary>
/// 64 rays against the posed human rig (headless): the pose baked into the root bone's space and every ray
/// tested against every triangle on worker threads, from queueing to the results. Steady-state median of 200 batches.
/// </summary>
internal sealed class SkinRaycastBench : IBenchmark
{
    private const int Rays = 64;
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
        var batches = Steady.Measure(output, Batches, () =>
        {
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
        });

        var triangles = (rig.BodyRenderer?.SharedMesh?.IndexData.Length ?? 0) / 3;
        output.WriteLine($"skinraycast: {batches.Median:F3} ms for {Rays} rays, p95 {batches.P95:F3} ms ({triangles} triangles); {batches.Alloc("batch")}");
    }
}
