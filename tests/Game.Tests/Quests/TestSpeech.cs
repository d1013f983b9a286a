using Quests;
using Zoo.Engine;
using Zoo.Engine.Audio;
using Zoo.Engine.Injection;
using Zoo.Engine.Rendering;

namespace Zoo.Game.Tests.Quests;

/// <summary>The elephant's speech on its own, for scenes without the elephant: a label and a short silent blip.</summary>
internal static class TestSpeech
{
    /// <summary>A silent blip of 0.05 s: a letter takes one to three frames.</summary>
    public static AudioClip Blip()
    {
        var clip = new AudioClip("test blip", 2205, 1, 44100);
        clip.SetData(new float[2205], 0);
        return clip;
    }

    /// <summary>Adds the speech and binds it as the scene's; <paramref name="spoken"/> hears every non-blank phrase as it starts.</summary>
    public static ElephantSpeakManager Add(Scene scene, SceneInstaller bindings, Action<string>? spoken = null)
    {
        var obj = scene.CreateObject("Elephant speech");
        var speech = obj.AddComponent<ElephantSpeakManager>();
        speech.textMesh = scene.CreateObject("Label", obj.Transform).AddComponent<TextMesh>();
        speech.elephantSound = Blip();
        speech.audioSource = obj.AddComponent<AudioSource>();
        speech.jawCurve = Curve.Linear(0f, 1f, 1f, 0f);
        bindings.Bind<IElephantSpeech>(spoken == null ? speech : new Recording(speech, spoken));
        return speech;
    }

    private sealed class Recording(ElephantSpeakManager inner, Action<string> spoken) : IElephantSpeech
    {
        public System.Collections.IEnumerator SpeakPhraseCoroutine(string? phrase, Mood mood)
        {
            if (!string.IsNullOrWhiteSpace(phrase))
            {
                spoken(phrase);
            }

            return inner.SpeakPhraseCoroutine(phrase, mood);
        }
    }
}
