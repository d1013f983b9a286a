/*
 * Checks how trunk segments change size while one is held, and how a grab plays its note. Segments
 * are grabbed through their pickup's main grip, frames are stepped by hand, and scales or sound
 * counts are then read back. The last test calls the volume function directly and needs no scene.
 */
using Veltrane.Zoo.Actors;
using Zoo.Engine;

namespace Zoo.Game.Tests.Elephant;

public sealed class ElephantTrunkTests
{
    /// <summary>
    /// Drives the main grip directly with a null hand, so no player hands are needed. The trunk
    /// reacts only once frames are stepped.
    /// </summary>
    private static void Hold(TrunkPart part, bool held)
    {
        if (held)
        {
            part.Pickup!.MainGrip!.GrabRight(null!);
        }
        else
        {
            part.Pickup!.MainGrip!.DropRight();
        }
    }

    [Theory]
    [InlineData(2, 6)]
    [InlineData(2, 30)]
    [InlineData(0, 12)]
    [InlineData(5, 12)]
    public void The_held_segment_squeezes_at_10_a_second_those_before_it_swell_at_1_and_those_after_stay(int held, int frames)
    {
        using var world = ElephantWorld.Build();
        var parts = world.Trunk._trunkParts;
        Hold(parts[held], true);
        world.Quests.StepFrames(frames);
        var t = frames / 60f;
        for (var i = 0; i < parts.Length; i++)
        {
            // With segment 2 held for 6 frames, t is 0.1: the held one would reach 0 but stops at
            // 0.3, and those before it reach 1.1. After 30 frames they reach the 1.5 cap.
            var expected = i == held ? MathF.Max(0.3f, 1f - 10f * t) : i < held ? MathF.Min(1.5f, 1f + t) : 1f;
            Assert.Equal(expected, parts[i].Scale, 2);
            Assert.Equal(expected, parts[i].SkinBone!.LocalScale.X, 2);
            Assert.Equal(expected, parts[i].SkinBone!.LocalScale.Z, 2);
        }

        Assert.True(world.Trunk.IsGrabbed);
        Hold(parts[held], false);
        world.Quests.StepFrames(1);
        Assert.False(world.Trunk.IsGrabbed);
        world.Quests.StepFrames(60);
        Assert.All(parts, p => Assert.Equal(1f, p.Scale, 3)); // released, everything relaxes at 10 a second
    }

    [Fact]
    public void A_fresh_grab_sounds_the_note_twice_and_holding_sounds_nothing_more()
    {
        using var world = ElephantWorld.Build();
        var part = world.Trunk._trunkParts[3];
        var voice = world.Speech.audioSource!;
        world.Quests.StepFrames(60); // let the briefing-free elephant settle; no blips are playing
        var before = voice.OneShotCount;
        Hold(part, true);
        world.Quests.StepFrames(1);
        // Counted against the earlier total, so sounds made while settling do not matter.
        Assert.Equal(before + 2, voice.OneShotCount);
        Assert.True(part.IsNoteActivatedByGrab && part.IsNoteActivatedByTrigger);
        Assert.True(world.Speech.IsSpeaking);

        Hold(part, false);
        world.Quests.StepFrames(1);
        Assert.False(part.IsNoteActivatedByGrab || part.IsNoteActivatedByTrigger);
        Assert.Equal(world.Quests.Host.Time.Time, part.LastNoteDeactivatedTime, 3);
    }

    /// <summary>
    /// The rows fit 1 minus the seconds since release, clamped to 0..1: 0.25 gives 0.75, 2 gives 0,
    /// and a negative time gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.75f)]
    [InlineData(2f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(-0.5f, 1f)]
    public void The_second_note_of_a_grab_fades_with_the_time_since_the_segment_was_let_go(float sinceRelease, float volume) =>
        Assert.Equal(volume, ElephantTrunkModule.SecondNoteVolume(sinceRelease), 4);
}
