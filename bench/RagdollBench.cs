using System.Numerics;
using Veltrane.Actors;
using Zoo.Content.Actors;
using Zoo.Content.Scenes;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Input;

namespace Zoo.Bench;

/// <summary>
/// Cost of the ragdolls: 20 visible visitors walking in place in the zoo, headless, each ragdoll on the mixer's
/// "walk" state (joint targets, position forces, both mix passes and the physics step of fifteen bodies). Prints the
/// median extra milliseconds per frame over the same visitors with their ragdolls switched off (target at most
/// 4.2 ms, a quarter of a 16.7 ms frame).
/// </summary>
internal sealed class RagdollBench : IBenchmark
{
    private const int Visitors = 20;
    private const int Frames = 900;

    public string Name => "ragdoll";

    public void Run(TextWriter output)
    {
        var off = Measure(output, ragdolls: false, out var offAllocated);
        var on = Measure(output, ragdolls: true, out var onAllocated);
        output.WriteLine($"ragdoll: {on - off:F3} ms per frame ({Visitors} visible ragdolled visitors walking; {on:F3} ms with, {off:F3} ms without; {onAllocated:F0} B allocated per frame with, {offAllocated:F0} B without; steady-state median)");
    }

    private static double Measure(TextWriter output, bool ragdolls, out double allocated)
    {
        using var zoo = new ZooCrowd();
        var actors = new List<ActorBase>();
        for (var i = 0; i < Visitors; i++)
        {
            actors.Add(zoo.Spawn(new Vector3(-9.5f + i, 0f, -3f - (i % 3) * 1.2f), i));
        }

        zoo.Host.StepFrame();
        foreach (var actor in actors)
        {
            var installer = actor.ActorInstaller!;
            installer.GetModule<AnimatorModule>()!.Animator.SetFloat(ActorAnimatorFields.Parameters.MOVING, 1f);
            if (!ragdolls)
            {
                var mixer = installer.GetModule<RagdollModule>()!.PlivetMixer;
                mixer.Enabled = false;
                mixer.ragdollContainer!.SceneObject.SetActive(false);
            }
        }

        var frames = zoo.MeasureFrames(output, Frames);
        allocated = frames.ThreadBytes;
        return frames.Median;
    }
}
