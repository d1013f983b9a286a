using System.Numerics;
using Zoo.Engine.Rendering;

namespace Zoo.Bench;

/// <summary>
/// Cost of skinning: 20 visible visitors standing in the zoo, headless, their head and body meshes posed by their
/// bones each frame (the palettes, the posed bounds the culling and the levels of detail read, the draws with their
/// palettes), against the same visitors with skinning off (drawn rigidly at their rest pose), in alternating blocks
/// of one zoo. Prints the median difference per frame (target at most 1.67 ms, a tenth of a 16.7 ms frame) and the
/// bytes a steady frame allocates.
/// </summary>
internal sealed class SkinningBench : IBenchmark
{
    private const int Visitors = 20;

    public string Name => "skinning";

    public void Run(TextWriter output)
    {
        using var zoo = new ZooCrowd();
        var renderers = new List<SkinnedMeshRenderer>();
        for (var i = 0; i < Visitors; i++)
        {
            var actor = zoo.Spawn(new Vector3(-9f + i, 0f, -3f - (i % 3)), i);
            renderers.AddRange(actor.SceneObject.GetComponentsInChildren<SkinnedMeshRenderer>());
        }

        var result = Alternating.Measure(output, zoo.Frame, on =>
        {
            foreach (var renderer in renderers)
            {
                renderer.SkinningEnabled = on;
            }
        });
        output.WriteLine($"skinning: {result.Difference:F3} ms per frame for {Visitors} visitors ({renderers.Count} skinned meshes over three levels of detail; {result.Describe()})");
    }
}
