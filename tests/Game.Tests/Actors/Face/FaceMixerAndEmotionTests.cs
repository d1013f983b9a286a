/*
 * Tests the face mixer and the emotions that drive it. The mixer takes a value per shape and
 * influencer number, shows the largest, and damps some shapes by others; the weights are read back
 * on a scale of 0 to 100. One test runs an Emotion alone with a hand-picked time step. The last
 * two put an EmotionsModule on a character and add, remove or change emotions as time passes.
 */
using GeneralTools;
using Veltrane.Actors;
using Zoo.Engine;

namespace Zoo.Game.Tests.Actors.Face;

public sealed class FaceMixerAndEmotionTests
{
    [Fact]
    public void The_largest_influencer_shows_and_damping_rules_scale_it()
    {
        using var world = FaceWorld.Build();
        var face = world.Character("Visitor");
        face.Mixer._blendshapeSubracts = new[]
        {
            new FaceBlendshapesModule.BlendshapeSubstract
            {
                Minuend = BitFlags.FromIndices((int)FaceBlendshapes.BlinkLeft), Subtrahend = FaceBlendshapes.Smile, Multiplier = 0.5f,
            },
        };

        face.Mixer.SetBlendshapeValue(FaceBlendshapes.Smile, 0.3f, 1);
        face.Mixer.SetBlendshapeValue(FaceBlendshapes.Smile, 0.8f, 2);
        Assert.Equal(80f, face.Weight(FaceBlendshapes.Smile), 3);
        face.Mixer.SetBlendshapeValue(FaceBlendshapes.Smile, 0f, 2);
        Assert.Equal(30f, face.Weight(FaceBlendshapes.Smile), 3);

        // Influencer 2 is back at 0, so Smile shows what influencer 1 sets. BlinkLeft at 1 then
        // loses 0.5 times Smile: 1 - 0.5 gives 50, 1 - 0.25 gives 75, and with no smile it keeps
        // the full 100.
        foreach (var (smile, expected) in new[] { (1f, 50f), (0.5f, 75f), (0f, 100f) })
        {
            face.Mixer.SetBlendshapeValue(FaceBlendshapes.Smile, smile, 1);
            face.Mixer.SetBlendshapeValue(FaceBlendshapes.BlinkLeft, 1f, 3);
            Assert.Equal(expected, face.Weight(FaceBlendshapes.BlinkLeft), 3);
        }

        // None has no index on the head, and setting it must pass without an exception.
        face.Mixer.SetBlendshapeValue(FaceBlendshapes.None, 1f, 1);
        Assert.Equal(-1, face.Mixer.GetBlendshapeID(FaceBlendshapes.None));
    }

    [Fact]
    public void A_head_missing_a_shape_ignores_it_and_a_twice_named_shape_warns_once_and_keeps_the_first()
    {
        using var world = FaceWorld.Build();
        var face = world.Character("Visitor", shapes: new[] { "BlinkLeft", "Smile" });
        face.Mixer.SetBlendshapeValue(FaceBlendshapes.Angry, 1f, 1);
        Assert.Equal(0f, face.Mixer.GetBlendshapeValue(FaceBlendshapes.Angry, 1));
        Assert.Equal(0f, face.Mixer.GetBlendshapeMaxValue(FaceBlendshapes.Angry));

        using var log = Log.Capture();
        // Smile stands at indices 0 and 2. With the shapes on the mesh there is no BlendShapeSet,
        // so Weight cannot be used and the renderer is read by index instead.
        var twice = world.Character("Twice", shapes: new[] { "Smile", "Angry", "Smile" }, onMesh: true);
        twice.Mixer.SetBlendshapeValue(FaceBlendshapes.Smile, 0.5f, 1);
        // Set a second time, so that the check for a single warning also catches one logged on
        // each call.
        twice.Mixer.SetBlendshapeValue(FaceBlendshapes.Smile, 0.6f, 1);
        Assert.Equal(0, twice.Mixer.GetBlendshapeID(FaceBlendshapes.Smile));
        Assert.Equal(60f, twice.References.HeadRenderer!.GetBlendShapeWeight(0), 3);
        Assert.Equal(0f, twice.References.HeadRenderer!.GetBlendShapeWeight(2));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("twice"));
    }

    [Fact]
    public void Change_emotion_rises_holds_falls_and_is_removed_a_tick_later()
    {
        var emotion = new Emotion();
        emotion.Setup(5f, 1f, 1f, 0f);
        var dt = 0.125f; // exact in binary, so the ticks count out exactly
        var values = new List<float>();
        var finishedAt = -1;
        for (var tick = 0; tick < 100 && finishedAt < 0; tick++)
        {
            if (emotion.Update(out var value, dt))
            {
                finishedAt = tick;
            }

            // Stored on the finishing tick too, so an index into values is the tick number.
            values.Add(value);
        }

        // Eight ticks make a second. Ticks 0 to 7 rise to 1, tick 48 is the last one at 1, ticks
        // 49 to 56 fall by 0.125 each, and tick 57 reports the end.
        Assert.True(values[6] < 1f);
        Assert.Equal(1f, values[7]); // 1 s up
        Assert.Equal(1f, values[48]); // 5 s held, then the fade begins
        Assert.Equal(0.875f, values[49]);
        Assert.Equal(0f, values[56]); // 1 s down: at 0 in the tick before it finishes
        Assert.Equal(57, finishedAt);
    }

    [Fact]
    public void Emotions_module_restarts_mid_fade_reports_cry_while_it_fades_and_none_fades_everything()
    {
        using var world = FaceWorld.Build();
        var face = world.Character("Visitor", (root, _) => root.AddComponent<EmotionsModule>());
        var emotions = face.Module<EmotionsModule>();
        emotions.ChangeEmotion(FaceBlendshapes.None, float.PositiveInfinity, 1f); // nothing to fade
        Assert.False(emotions.HasEmotionAny());

        emotions.AddEmotion(FaceBlendshapes.Cry, 0f, 2f);
        world.Host.StepFrames(40);
        emotions.RemoveEmotion(FaceBlendshapes.Cry, 2f);
        world.Host.StepFrames(10);
        var mid = face.Weight(FaceBlendshapes.Cry);
        // Makes sure that the restart below comes in mid-fade; from a weight of 0 the comparison
        // with mid would prove nothing.
        Assert.InRange(mid, 1f, 99f);
        Assert.True(emotions.HasEmotion(FaceBlendshapes.Cry));
        emotions.AddEmotion(FaceBlendshapes.Cry, float.PositiveInfinity, 2f);
        world.Host.StepFrame();
        Assert.True(face.Weight(FaceBlendshapes.Cry) >= mid);

        // Changing to None fades what is active, even the Cry just added with an endless duration.
        emotions.ChangeEmotion(FaceBlendshapes.None, float.PositiveInfinity, 10f);
        world.Host.StepFrames(30);
        Assert.False(emotions.HasEmotion(FaceBlendshapes.Cry));
        Assert.Equal(0f, face.Weight(FaceBlendshapes.Cry));
    }

    [Fact]
    public void Of_two_emotions_finishing_in_the_same_tick_the_second_goes_one_tick_later()
    {
        using var world = FaceWorld.Build();
        var face = world.Character("Visitor", (root, _) => root.AddComponent<EmotionsModule>());
        var emotions = face.Module<EmotionsModule>();
        // Equal durations and speeds make both finish in the same tick. Angry, added first, is
        // removed first, and Sad goes on the next tick.
        emotions.AddEmotion(FaceBlendshapes.Angry, 0f, 1000f);
        emotions.AddEmotion(FaceBlendshapes.Sad, 0f, 1000f);
        var ticks = 0;
        // Tick is called directly and the host is not stepped, so one pass is one tick; the count
        // of 10 ends the loop if Angry is never removed.
        while (emotions.HasEmotion(FaceBlendshapes.Angry) && ticks++ < 10)
        {
            emotions.Tick(1f / 60f);
        }

        Assert.True(emotions.HasEmotion(FaceBlendshapes.Sad));
        emotions.Tick(1f / 60f);
        Assert.False(emotions.HasEmotionAny());
    }
}
