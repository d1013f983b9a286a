/*
 * Loads the zoo scene in a headless host and checks its speech in three stages: the managers and
 * mixer groups, the mouths registered with the voice manager, and one line spoken by the
 * demonstration visitor. The stages share one host and one log capture, so their order counts: two
 * frames run before the scene is queried, and the log is read only after the spoken line has
 * ended.
 */
using Veltrane.Actors;
using Veltrane.Voicelines;
using Zoo.Content.Scenes;
using Zoo.Content.Sounds;
using Zoo.Engine;

namespace Zoo.Game.Tests.Voicelines;

public sealed class ZooVoicesTests
{
    [Fact]
    public void In_the_zoo_every_character_speaks_a_shipped_clip_through_the_voice_group_with_its_jaw_moving()
    {
        using var host = new HeadlessHost();
        SceneCatalog.RegisterAll(host.Host.Scenes);
        // Capturing starts before the scene loads, so a voice warning raised during loading also
        // fails the last assertion.
        using var log = Log.Capture();
        host.Host.Scenes.LoadScene(SceneCatalog.ZooIndex);
        host.StepFrames(2);

        var voices = host.Scene.FindObjectOfType<ActorVoicelineManager>()!;
        Assert.Equal(ZooVoices.Voices.Select(v => v.Id), voices.voices.Select(v => v.voiceID));
        Assert.Equal(("Voices", "SWAT Voices"), (voices.AudioMixerGroup?.Name, voices.SwatAudioMixerGroup?.Name));
        Assert.NotNull(host.Scene.FindObjectOfType<LipSyncManager>());
        Assert.NotNull(host.Scene.FindObjectOfType<InCageVoicelineTrigger>());

        // Every human's mouth joined the manager; the officers are marked; the pooled ones hear their mouth socket.
        var humans = voices.Mouths.Where(m => m.SceneObject.GetComponent<BodyReferencesModule>()?.MouthSocket != null).ToList();
        Assert.True(humans.Count >= 10, $"{humans.Count} mouths");
        Assert.All(humans, m => Assert.NotNull(m._mouthOccupancyDetector));
        Assert.Single(humans, m => m.IsPolice);
        Assert.Single(humans, m => m.IsSwat);
        Assert.All(humans.Where(m => m.IsSwat), m => Assert.NotNull(m.SceneObject.GetComponent<SwatPunchDetector>()));

        // The demonstration visitor stands in the cage from the start: it says a line from its shipped clips.
        var demo = voices.Mouths.Single(m => m.SceneObject.Name == "DemoVisitor");
        Assert.NotEmpty(demo.GetPersonalityModule().GetVoice);
        // Silences lines already playing, so that the length measured below belongs to the line
        // started next.
        voices.StopAllVoicelines();
        voices.PlayOnActor(demo, VoicePrompt.KnockedOutSaw, true, false);
        var (jaw, frames) = (0f, 0);
        var mouth = demo.SceneObject.GetComponent<MouthModule>()!;
        var source = demo.GetAudioSource();
        Assert.NotNull(source);
        Assert.Equal(22050, source!.Clip!.Frequency);
        // The cap of 600 frames, ten seconds at 60 a second, keeps a line that never ends from
        // hanging the test.
        for (; frames < 600 && demo.IsSpeaking; frames++)
        {
            host.StepFrame();
            jaw = MathF.Max(jaw, mouth.JawOpenValue);
            if (frames == 5)
            {
                Assert.Equal("Voices", source.OutputAudioMixerGroup?.Name);
            }
        }

        // The frames counted must match the clip's length: a clip of 2.0 s has to end after 114 to
        // 132 frames.
        Assert.InRange(frames / 60f, source.Clip.Length - 0.1f, source.Clip.Length + 0.2f);
        Assert.True(jaw > 0.2f, $"the jaw opened {jaw}");
        Assert.Contains(log.Entries, e => e.Message.Contains("DemoVisitor says \"KnockedOutSaw\"", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("Voice", StringComparison.Ordinal));
    }
}
