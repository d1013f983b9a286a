/*
 * Checks the jaw, the lip sync and the voices of characters built in a small FaceWorld instead of
 * a full scene. The jaw tests feed MouthModule by hand and call RotateJaw themselves, while the
 * voice tests fill the voice lines, draw each speaker's voice through its personality, and then
 * let the host step frames. PlayOnActor requests go through the world's shared Voices object,
 * which is where the source limit, forced lines and stopping all lines show up. A speaker needs
 * SetupPersonality before it is asked to play a line.
 */
using System.Numerics;
using Veltrane.Actors;
using Veltrane.Voicelines;
using Zoo.Content.Sounds;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Audio;

namespace Zoo.Game.Tests.Actors.Face;

public sealed class MouthAndVoiceTests
{
    /// <summary>A speaking character: face, head aim, attention, jaw, lip sync on the head's shapes, and its voice.</summary>
    private static FaceWorld.Built Speaker(FaceWorld world, string name = "Visitor", bool visible = true) =>
        world.Character(name, (root, refs) =>
        {
            // Passing false here gives the lip sync test a character that speaks without being
            // drawn.
            root.GetComponent<ActorCullingModule>()!.alwaysVisible = visible;
            var animator = root.AddComponent<Animator>();
            root.AddComponent<AnimatorModule>()._animator = animator;
            root.AddComponent<StateMachineModule>();
            root.AddComponent<ActorPersonalityModule>()._randomEmotion = false;
            FaceWorld.AddVoice(root, refs);
        });

    /// <summary>Speakers with their voices drawn, as their mouths.</summary>
    private static ActorMouthAnimator[] Mouths(FaceWorld world, int count) =>
        Enumerable.Range(0, count).Select(i =>
        {
            var speaker = Speaker(world, "V" + i);
            // Speaker leaves the voice undrawn, so tests that skip this helper call
            // SetupPersonality themselves.
            speaker.Root.GetComponent<ActorPersonalityModule>()!.SetupPersonality(0);
            return speaker.Module<ActorMouthAnimator>();
        }).ToArray();

    [Fact]
    public void The_jaw_takes_the_largest_fresh_value_else_the_largest_stale_one_and_eases_a_sixth_a_frame()
    {
        using var world = FaceWorld.Build();
        var mouth = Speaker(world).Module<MouthModule>();
        var dt = 1f / 60f;
        mouth.RotateJaw(dt);
        Assert.Equal(0f, mouth.JawOpenValue); // no layers: shut

        mouth.SetValue(1f, 7); // the eating state's single write
        mouth.RotateJaw(dt);
        Assert.Equal(1f, mouth.JawOpenValue);
        // The shown value jumps to 1 at once, but the eased one covers a sixth of the way from 0
        // in a step of 1/60 s.
        Assert.Equal(1f / 6f, mouth.JawOpenValueLerp, 4);

        // Layer 7 still stores 1, but the last RotateJaw has used it up, so the fresh 0.4 wins
        // although it is smaller.
        mouth.SetValue(0.4f, 8); // the voice, every frame
        mouth.RotateJaw(dt);
        Assert.Equal(0.4f, mouth.JawOpenValue);
        mouth.SetValue(0.2f, 9);
        // Layer 8 is overwritten, not added to: the fresh values are now 0.2 and 0.7, and the
        // larger wins.
        mouth.SetValue(0.7f, 8);
        mouth.RotateJaw(dt);
        Assert.Equal(0.7f, mouth.JawOpenValue);
        // The stored values are 1, 0.7 and 0.2 on layers 7, 8 and 9, so the jaw goes back to 1.
        mouth.RotateJaw(dt); // nothing fresh: the largest stored
        Assert.Equal(1f, mouth.JawOpenValue);
    }

    [Fact]
    public void The_jaw_opening_never_piles_up_on_a_jaw_the_animator_leaves_alone()
    {
        using var world = FaceWorld.Build();
        var face = Speaker(world);
        var mouth = face.Module<MouthModule>();
        mouth.SetValue(1f, 1);
        // No frame is stepped, so nothing puts the jaw bone back between calls. An opening added
        // to the last rotation would grow with each pass; 200 passes also leave the easing time to
        // settle at the full range.
        for (var i = 0; i < 200; i++)
        {
            mouth.SetValue(1f, 1);
            mouth.RotateJaw(1f / 60f);
        }

        var angle = Quat.Angle(Quaternion.Identity, face.References.JawTransform!.LocalRotation);
        Assert.Equal(mouth._jawOpenRange, angle, 1);
    }

    [Fact]
    public void A_spoken_line_opens_the_jaw_through_the_lip_sync_holds_the_gaze_on_the_player_and_stop_talking_undoes_it()
    {
        using var world = FaceWorld.Build();
        ZooVoices.Fill(world.Voices);
        var face = Speaker(world);
        face.Root.GetComponent<ActorPersonalityModule>()!.SetupPersonality(0);
        var voice = face.Module<ActorMouthAnimator>();
        var mouth = face.Module<MouthModule>();
        var stops = 0;
        voice.onStopTalking += () => stops++;

        world.Voices.PlayOnActor(voice, VoicePrompt.IdleCame, force: false, onlyPlayOnVisible: false);
        var opened = 0f;
        for (var i = 0; i < 40; i++)
        {
            world.Host.StepFrame();
            // The jaw moves with the sound and may be nearly shut on the last frame, so the peak
            // is what gets tested.
            opened = MathF.Max(opened, mouth.JawOpenValue);
        }

        Assert.True(voice.IsSpeaking);
        Assert.True(face.Module<AttentionModule>().OnlyPlayer);
        Assert.True(opened > 0.3f);
        Assert.Equal(1, world.Voices.ActiveSources);

        voice.StopTalking();
        voice.StopTalking(); // silent: nothing more
        // Two calls raise the event once: stopping a silent voice must not notify listeners again.
        Assert.Equal(1, stops);
        Assert.False(voice.IsSpeaking);
        Assert.False(face.Module<AttentionModule>().OnlyPlayer);
        Assert.Equal(0, world.Voices.ActiveSources);
        world.Host.StepFrames(30);
        Assert.Equal(0f, mouth.JawOpenValue);
        // Below 1 rather than exactly 0, which tolerates a small remainder on a shape's weight.
        Assert.True(LipSync.Visemes.All(v => face.Shapes.GetBlendShapeWeight(v) < 1f));
    }

    [Fact]
    public void Lip_sync_writes_nothing_for_an_invisible_character()
    {
        using var world = FaceWorld.Build();
        ZooVoices.Fill(world.Voices);
        var face = Speaker(world, visible: false);
        face.Root.GetComponent<ActorPersonalityModule>()!.SetupPersonality(0);
        world.Voices.PlayOnActor(face.Module<ActorMouthAnimator>(), VoicePrompt.IdleCame, false, false);
        world.Host.StepFrames(30);
        Assert.True(face.Module<ActorMouthAnimator>().IsSpeaking);
        // Being invisible holds back the shapes but not the voice. Exactly 0 is right here, since
        // no weight was ever written.
        Assert.True(LipSync.Visemes.All(v => face.Shapes.GetBlendShapeWeight(v) == 0f));
    }

    [Fact]
    public void Voice_calls_respect_the_block_the_source_limit_the_forced_repeat_and_stop_all()
    {
        using var world = FaceWorld.Build();
        ZooVoices.Fill(world.Voices);
        var mouths = Mouths(world, 3);

        mouths[0].IsSpeakBlocked = true;
        // The request is forced, yet the block on the speaker still wins.
        world.Voices.PlayOnActor(mouths[0], VoicePrompt.Attack, true, false);
        world.Host.StepFrames(2);
        Assert.False(mouths[0].IsSpeaking);
        mouths[0].IsSpeakBlocked = false;

        foreach (var mouth in mouths)
        {
            world.Voices.PlayOnActor(mouth, VoicePrompt.Throwing, false, false);
        }

        world.Host.StepFrames(2);
        // Requests are served in call order: the first two mouths take the sources and the third
        // stays silent, not queued.
        Assert.Equal(new[] { true, true, false }, mouths.Select(m => m.IsSpeaking)); // two sources at most

        world.Voices.PlayOnActor(mouths[2], VoicePrompt.Attack, true, false); // forced: the others stop
        world.Host.StepFrames(2);
        Assert.Equal(new[] { false, false, true }, mouths.Select(m => m.IsSpeaking));
        world.Voices.PlayOnActor(mouths[0], VoicePrompt.Attack, true, false); // same forced prompt within 2 s
        world.Host.StepFrames(2);
        // Mouth 0 is neither blocked nor speaking here, so the recent use of the same forced
        // prompt is what keeps it silent.
        Assert.False(mouths[0].IsSpeaking);

        world.Voices.StopAllVoicelines();
        Assert.All(mouths, m => Assert.False(m.IsSpeaking));

        using var log = Log.Capture();
        world.Voices.voiceLineDatabase.voiceLines.RemoveAll(r => r.prompt == "TeaseHold");
        // Initialize has to follow the removal, so that what it sets up no longer includes the
        // prompt.
        world.Voices.voiceLineDatabase.Initialize();
        world.Voices.PlayOnActor(mouths[1], VoicePrompt.TeaseHold, false, false); // no clip: silent, one line
        world.Voices.PlayOnActor(mouths[1], VoicePrompt.TeaseHold, false, false);
        world.Host.StepFrames(2);
        Assert.False(mouths[1].IsSpeaking);
        Assert.Single(log.Entries, e => e.Message.Contains("TeaseHold"));
    }

    [Fact]
    public void A_delayed_line_lasts_as_long_as_its_clip_and_the_chorus_ends_on_someone_other_than_the_caller()
    {
        using var world = FaceWorld.Build();
        ZooVoices.Fill(world.Voices);
        var mouths = Mouths(world, 2);

        var routine = world.Voices.StartRoutine(world.Voices.PlayOnActorDelay(mouths[0], VoicePrompt.IdleCame, false));
        // The clip is read before any frame is stepped, so the routine must choose it as soon as
        // it starts.
        var clip = mouths[0].GetAudioSource()!.Clip!; // the line drawn among the prompt's clips
        var frames = world.Host.StepUntil(() => !routine.IsRunning, 600);
        // The clip's seconds become frames at 60 a second, with some slack for rounding: a clip of
        // 1.5 s gives 90 and passes from 88 to 93.
        Assert.InRange(frames, (int)(clip.Length * 60) - 2, (int)(clip.Length * 60) + 3);

        world.Voices.PlayMultipleShortReactsWithLineAfterHandle(VoicePrompt.KnockedOutSaw, false, mouths[0]);
        // With two mouths and mouth 0 as the caller, mouth 1 is the one left to end the chorus.
        // StepUntil may also return at its limit of 120 frames, hence the check after it.
        world.Host.StepUntil(() => mouths[1].IsSpeaking, 120);
        Assert.True(mouths[1].IsSpeaking);
        Assert.False(mouths[0].IsSpeaking);
    }
}
