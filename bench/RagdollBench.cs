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
/// median extra milliseconds per frame over the same visitors with their ragdolls switched off, in alternating blocks (target at most
/// 4.2 ms, a quarter of a 16.7 ms frame).
/// </summary>
internal sealed class RagdollBench : IBenchmark
{
    private const int Visitors = 20;

    public string Name => "ragdoll";

    public void Run(TextWriter output)
    {
        using var zoo = new ZooCrowd();
        var actors = new List<ActorBase>();
        for (var i = 0; i < Visitors; i++)
        {
            actors.Add(zoo.Spawn(new Vector3(-9.5f + i, 0f, -3f - (i % 3) * 1.2f), i));
        }

        zoo.Host.StepFrame();
        var mixers = new List<Trelvon.PlivetMixer>();
        foreach (var actor in actors)
        {
            var installer = actor.ActorInstaller!;
            installer.GetModule<AnimatorModule>()!.Animator.SetFloat(ActorAnimatorFields.Parameters.MOVING, 1f);
            mixers.Add(installer.GetModule<RagdollModule>()!.PlivetMixer);
        }

        var result = Alternating.Measure(output, zoo.Frame, on =>
        {
            foreach (var mixer in mixers)
            {
                if (mixer.Enabled != on)
                {
                    mixer.Enabled = on;
                    mixer.ragdollContainer!.SceneObject.SetActive(on);
                }
            }
        });

        output.WriteLine($"ragdoll: {result.Difference:F3} ms per frame ({Visitors} visible ragdolled visitors walking; {result.Describe()})");
    }
}
