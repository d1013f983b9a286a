/*
 * Tests how a character's mouth plays voice lines: the mixer group used, the jaw, the switch to a
 * moan when the mouth is filled, and the stop event. Each test builds a VoiceWorld holding only
 * the prompts it names, so leaving a prompt out is how a missing line is set up. Lines start
 * through the voice manager, and a few frames are stepped before the mouth's audio source is read.
 */
using System.Numerics;
using Veltrane.Actors;
using Veltrane.Voicelines;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Audio;

namespace Zoo.Game.Tests.Voicelines;

public sealed class MouthAnimatorTests
{
    private static readonly Vector3 InFront = new(0f, 1.6f, 2f);

    /// <summary>A speaker whose mouth socket reports to an occupancy detector, and an item for the mouth.</summary>
    private static (ActorMouthAnimator Mouth, VoiceWorld.TestSocket Socket, Socketable Item) WithMouthSocket(VoiceWorld world)
    {
        VoiceWorld.TestSocket socket = null!;
        // The extra callback runs while the character is being built, so the detector is in place
        // before Speaker steps its first frame.
        var mouth = world.Speaker("Eater", InFront, extra: (root, voice) =>
        {
            socket = world.Socket("MouthSocket", InFront, SocketCategory.Mouth, root.Transform);
            var detector = root.AddComponent<ActorMouthOccupancyDetector>();
            detector.mouthSocket = socket;
            voice._mouthOccupancyDetector = detector;
        });
        // The item waits 1 m behind the mouth, well outside the socket's 0.1 m detector, so it
        // enters only when a test attaches it.
        return (mouth, socket, world.Item("Apple", InFront + new Vector3(0f, 0f, 1f), SocketCategory.Mouth));
    }

    [Fact]
    public void A_swat_line_plays_through_the_swat_group_without_moving_the_jaw_and_counts_until_it_ends()
    {
        using var world = VoiceWorld.Build(VoicePrompt.AttackSwat, VoicePrompt.Throwing);
        var mixer = AudioSystem.Of(world.Host.Host).Mixer;
        world.Voices.AudioMixerGroup = mixer.CreateGroup("Voices");
        world.Voices.SwatAudioMixerGroup = mixer.CreateGroup("SWAT Voices");
        var swat = world.Speaker("Swat", InFront, extra: (_, voice) => voice.IsSwat = true);
        var visitor = world.Speaker("Visitor", InFront + Vector3.UnitX);
        var jaw = swat.SceneObject.GetComponent<MouthModule>()!;
        var stops = 0;
        swat.onStopTalking += () => stops++;

        world.Voices.PlayOnActor(swat, VoicePrompt.AttackSwat, true, false);
        world.Voices.PlayOnActor(visitor, VoicePrompt.Throwing, false, false);
        var source = swat.GetAudioSource()!;
        // Values are gathered over 20 frames because a single wrong frame must show: the set keeps
        // each group seen, and the maxima keep the widest jaw and the highest count.
        var (groups, jawOpened, counted) = (new HashSet<string?>(), 0f, 0);
        for (var i = 0; i < 20; i++)
        {
            world.Host.StepFrame();
            // A frame without a group adds null to the set, which then no longer equals the one
            // expected name.
            groups.Add(source.OutputAudioMixerGroup?.Name);
            jawOpened = MathF.Max(jawOpened, jaw.JawOpenValue);
            counted = Math.Max(counted, world.Voices.ActiveSources);
        }

        Assert.Equal(new HashSet<string?> { "SWAT Voices" }, groups);
        Assert.Equal("Voices", visitor.GetAudioSource()!.OutputAudioMixerGroup!.Name);
        Assert.Equal(0f, jawOpened);
        Assert.Equal(2, counted);
        // The longest test clip lasts 0.5 + 0.1 * 2 = 0.7 s, so one second outlasts both lines.
        world.Host.StepSeconds(1f);
        Assert.False(swat.IsSpeaking);
        Assert.Equal(1, stops);
        Assert.Equal(0, world.Voices.ActiveSources);
    }

    [Fact]
    public void An_item_in_the_mouth_turns_the_line_into_a_moan_at_once_or_from_the_start_and_its_release_does_not_bring_the_line_back()
    {
        using var world = VoiceWorld.Build(VoicePrompt.Throwing, VoicePrompt.Moan);
        var (mouth, socket, item) = WithMouthSocket(world);

        world.Voices.PlayOnActor(mouth, VoicePrompt.Throwing, false, false);
        world.Host.StepFrames(3);
        var source = mouth.GetAudioSource()!;
        Assert.StartsWith("Throwing", source.Clip!.Name);

        // No frame is stepped between the attach and the checks, so the clip has to change within
        // the attach call itself.
        socket.Put(item);
        Assert.True(mouth.IsOccupied);
        Assert.StartsWith("Moan", source.Clip!.Name);
        Assert.True(source.IsPlaying);
        socket.Take(item);
        Assert.False(mouth.IsOccupied);
        Assert.StartsWith("Moan", source.Clip!.Name);

        // Already in the mouth when the line starts: a moan from the start.
        mouth.StopTalking();
        // Talking was stopped first, so the item arrives at a silent mouth and the moan can only
        // come from the next line's start.
        socket.ForceAttach(item);
        world.Voices.PlayOnActor(mouth, VoicePrompt.Throwing, false, false);
        world.Host.StepFrames(3);
        Assert.StartsWith("Moan", mouth.GetAudioSource()!.Clip!.Name);

        // A blocked mouth (eating) does not start a moan on a new item.
        world.Host.StepSeconds(1.5f);
        socket.ForceUnattach(item, false);
        world.Voices.PlayOnActor(mouth, VoicePrompt.Throwing, false, false);
        world.Host.StepFrames(3);
        // The block is set after the line has started and before the item arrives, so it affects
        // the reaction to the item and not the start of the line.
        mouth.IsSpeakBlocked = true;
        socket.ForceAttach(item);
        Assert.StartsWith("Throwing", mouth.GetAudioSource()!.Clip!.Name);
    }

    [Fact]
    public void A_voice_without_a_moan_keeps_its_line_playing_when_an_item_enters_the_mouth()
    {
        using var world = VoiceWorld.Build(VoicePrompt.Throwing);
        var (mouth, socket, item) = WithMouthSocket(world);
        world.Voices.PlayOnActor(mouth, VoicePrompt.Throwing, false, false);
        world.Host.StepFrames(3);
        var source = mouth.GetAudioSource()!;
        var clip = source.Clip;

        // This world has no moan clips, so the switch finds nothing to play and must leave the
        // source untouched.
        socket.Put(item);
        world.Host.StepFrames(3);
        // There are three Throwing clips, so comparing the instance also catches a restart with a
        // different one of them.
        Assert.Same(clip, source.Clip);
        Assert.True(source.IsPlaying);
        Assert.True(mouth.IsSpeaking);
    }

    [Fact]
    public void The_jaw_opens_by_the_largest_viseme_over_the_full_weight_and_stopping_raises_the_event_once_only_when_speaking()
    {
        using var world = VoiceWorld.Build(VoicePrompt.Throwing);
        var mouth = world.Speaker("A", InFront);
        var shapes = mouth.SceneObject.GetComponentInChildren<BlendShapeSet>()!;
        // The weights tell the largest apart from a sum: 15 giving 0.5 means a full weight of 30,
        // while 15 + 6 would give 0.7.
        shapes.SetBlendShapeWeight(mouth.visemsToOpenMouth[1], 15f);
        shapes.SetBlendShapeWeight(mouth.visemsToOpenMouth[2], 6f);
        Assert.Equal(0.5f, mouth.VisemeJawValue(), 4);

        var stops = 0;
        mouth.onStopTalking += () => stops++;
        // Nothing is being said yet, so this stop must not raise the event.
        mouth.StopTalking();
        Assert.Equal(0, stops);

        world.Voices.PlayOnActor(mouth, VoicePrompt.Throwing, false, false);
        world.Host.StepFrames(3);
        var source = mouth.GetAudioSource()!;
        // Deactivating the object is the stop here; StopTalking is not called again.
        mouth.SceneObject.SetActive(false);
        Assert.Equal(1, stops);
        Assert.False(mouth.IsSpeaking);
        Assert.False(source.IsPlaying);
        // Further frames would reveal a second event from a late end-of-line check.
        world.Host.StepFrames(3);
        Assert.Equal(1, stops);
        Assert.Equal(0, world.Voices.ActiveSources);
    }
}
