using System.Numerics;
using Veltrane.Actors;
using Zoo.Content.Actors;
using Zoo.Content.Scenes;
using Zoo.Content.Sounds;
using Zoo.Engine;
using Zoo.Engine.Audio;
using Zoo.Engine.Injection;
using Zoo.Engine.Input;

namespace Zoo.Bench;

/// <summary>
/// Cost of the faces: 20 visible visitors standing in the zoo, headless, with gaze (attention, eyes, head aim),
/// blinks, an emotion each, the jaw and lip sync of a looping voice. Prints the median extra milliseconds per frame
/// over the same visitors with their face modules switched off, in alternating blocks (target at most 0.84 ms, a twentieth of a 16.7 ms
/// frame).
/// </summary>
internal sealed class FacesBench : IBenchmark
{
    private const int Visitors = 20;

    public string Name => "faces";

    public void Run(TextWriter output)
    {
        using var zoo = new ZooCrowd();
        var voice = ZooVoices.Babble("bench", 140f, 7, 8);
        var switched = new List<Component>();
        for (var i = 0; i < Visitors; i++)
        {
            var actor = zoo.Spawn(new Vector3(-9f + i, 0f, -3f - (i % 3)), i);
            var installer = actor.ActorInstaller!;
            installer.GetModule<EmotionsModule>()!.AddEmotion(i % 2 == 0 ? FaceBlendshapes.Smile : FaceBlendshapes.Angry, float.PositiveInfinity, 2f);
            var source = actor.SceneObject.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Loop = true;
            source.Clip = voice;
            source.Play();
            installer.GetModule<LipSyncModule>()!.LipSync!.AudioSource = source;
            var jaw = actor.SceneObject.AddComponent<JawFromVisemes>();
            jaw.Mouth = installer.GetModule<ActorMouthAnimator>()!;
            switched.AddRange(FaceParts(actor));
            switched.Add(source);
            switched.Add(jaw);
        }

        var result = Alternating.Measure(output, zoo.Frame, on =>
        {
            foreach (var component in switched)
            {
                component.Enabled = on;
            }
        });

        output.WriteLine($"faces: {result.Difference:F3} ms per frame ({Visitors} visible visitors with gaze, blinks, emotions, jaw and lip sync; {result.Describe()})");
    }

    private static IEnumerable<Component> FaceParts(ActorBase actor)
    {
        var installer = actor.ActorInstaller!;
        yield return installer.GetModule<AttentionModule>()!;
        yield return installer.GetModule<EyesModule>()!;
        yield return installer.GetModule<HeadIKModule>()!;
        yield return installer.GetModule<EmotionsModule>()!;
        yield return installer.GetModule<MouthModule>()!;
        yield return installer.GetModule<LipSyncModule>()!;
        yield return installer.GetModule<TearsModule>()!;
        yield return actor.GetComponent<ActorsAsEyeTargets>()!;
        yield return actor.GetComponent<LocomotionAsEyeTarget>()!;
    }

    /// <summary>Opens the jaw from the viseme weights each frame, as a speaking mouth does.</summary>
    private sealed class JawFromVisemes : Component
    {
        public ActorMouthAnimator Mouth = null!;
        private MouthModule? _jaw;

        protected override void OnUpdate() =>
            (_jaw ??= Mouth.SceneObject.GetComponent<MouthModule>())?.SetValue(Mouth.VisemeJawValue(), InstanceId);
    }
}
