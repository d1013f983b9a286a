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
/// Prints the median extra milliseconds per frame over the same scene without the brush (target at most 1.67 ms,
/// a tenth of a 16.7 ms frame).
/// </summary>
internal sealed class PaintingBench : IBenchmark
{
    private const int Frames = 900;

    public string Name => "painting";

    public void Run(TextWriter output)
    {
        var off = Measure(output, paint: false, out var offAllocated);
        var on = Measure(output, paint: true, out var onAllocated);
        output.WriteLine($"painting: {on - off:F3} ms per frame (one character's bruise layer dabbed, uploaded and measured every frame; {on:F3} ms with, {off:F3} ms without; {onAllocated:F0} B allocated per frame with, {offAllocated:F0} B without; steady-state median)");
    }

    private static double Measure(TextWriter output, bool paint, out double allocated)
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
        if (paint)
        {
            zoo.Host.Host.AddHook(FramePhase.Tweens, 0, () =>
            {
                var t = frame++ * 0.05f;
                brush.Draw(layers, chest.Position + new Vector3(MathF.Sin(t) * 0.1f, MathF.Cos(t) * 0.1f, 0.12f), 0.04f);
            }, "PaintingBench");
        }

        var frames = zoo.MeasureFrames(output, Frames);
        allocated = frames.ThreadBytes;
        return frames.Median;
    }
}
