using System.Numerics;
using Veltrane.Actors;
using Zoo.Content.Actors;
using Zoo.Content.Scenes;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Input;

namespace Zoo.Bench;

/// <summary>
/// Cost of painting a character: one visible visitor in the zoo, headless, whose bruise layer a brush dabs into
/// every frame (the dab rasterised on the CPU, the canvas marked for upload and its coverage measured each frame).
/// Prints the median extra milliseconds per frame over the same scene without the brush, in alternating blocks (target at most 1.67 ms,
/// a tenth of a 16.7 ms frame).
/// </summary>
internal sealed class PaintingBench : IBenchmark
{

    public string Name => "painting";

    public void Run(TextWriter output)
    {
        using var zoo = new ZooCrowd();
        var actor = zoo.Spawn(new Vector3(0f, 0f, -3f), 0, mixLooks: false);
        var installer = actor.ActorInstaller!;
        var layers = installer.GetModule<ActorPaintableContainerModule>()!;
        foreach (var layer in layers.Paintables!)
        {
            // A dab every frame never ends the stroke: continuous tracking measures the layer while it is painted.
            layer._continuousTracker = true;
        }

        var brush = actor.SceneObject.GetComponentInChildren<ActorPainter>()!;
        brush.Color = new Color(0.5f, 1f, 0.8f);
        var chest = installer.GetModule<BodyReferencesModule>()!.BodyHitReciever!.Hits[0].Transform;
        var frame = 0;
        var paint = false;
        zoo.Host.Host.AddHook(FramePhase.Tweens, 0, () =>
        {
            if (!paint)
            {
                return;
            }

            var t = frame++ * 0.05f;
            brush.Draw(layers, chest.Position + new Vector3(MathF.Sin(t) * 0.1f, MathF.Cos(t) * 0.1f, 0.12f), 0.04f);
        }, "PaintingBench");

        var result = Alternating.Measure(output, zoo.Frame, on => paint = on);
        output.WriteLine($"painting: {result.Difference:F3} ms per frame (one character's bruise layer dabbed, uploaded and measured every frame; {result.Describe()})");
    }
}
