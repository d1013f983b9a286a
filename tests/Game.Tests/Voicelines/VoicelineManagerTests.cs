/*
 * Checks the rules by which the voice-line manager decides who speaks and whether a line is
 * played, held back or cut off. Each test builds a VoiceWorld, places speakers around the player's
 * head, asks world.Voices for lines and steps simulated time. The results are read from Heard,
 * which gives speaker, prompt and time, and from HeardPrompts, which gives the prompts in order.
 * The manager remembers earlier lines, so the order of requests and the time stepped between them
 * are part of each case; an added step can change which rule applies.
 */
using System.Numerics;
using Veltrane.Actors;
using Veltrane.Voicelines;
using Zoo.Engine;

namespace Zoo.Game.Tests.Voicelines;

public sealed class VoicelineManagerTests
{
    /// <summary>
    /// The tests below ask only for prompts in this list, which is handed to each world as it is
    /// built, so a prompt used by a new test belongs here too.
    /// </summary>
    private static readonly VoicePrompt[] Prompts = { VoicePrompt.IdleFar, VoicePrompt.IdleCame, VoicePrompt.Attack, VoicePrompt.Throwing, VoicePrompt.ShortReact, VoicePrompt.KnockedOutSaw, VoicePrompt.Moan };

    [Fact]
    public void Close_and_in_front_means_within_6_m_of_the_players_head_and_60_degrees_of_its_view()
    {
        using var world = VoiceWorld.Build(Prompts);
        // Offsets are taken from the head, which looks along +Z. The fourth is only about 4.0 m
        // away but lies atan(3.5 / 2) = 60.3 degrees off the view, so the angle alone rules it
        // out. The third is 5.6 m away, inside both limits.
        var cases = new (Vector3 Offset, bool Expected)[]
        {
            (new Vector3(0f, 0f, 5.9f), true),
            (new Vector3(0f, 0f, 6.1f), false), // too far
            (new Vector3(2.5f, 0f, 5f), true), // 27 degrees
            (new Vector3(3.5f, 0f, 2f), false), // 60 degrees and more
            (new Vector3(0f, 0f, -2f), false), // behind
            (Vector3.Zero, false), // at the head: no direction
        };
        // The mouths keep the order of the cases, so the two sequences compare pair by pair.
        var mouths = cases.Select((c, i) => world.Speaker("S" + i, VoiceWorld.HeadPosition + c.Offset)).ToArray();
        Assert.Equal(cases.Select(c => c.Expected), mouths.Select(world.Voices.CheckIfActorIsCloseAndInFront));
    }

    [Fact]
    public void A_forced_line_stops_every_line_is_not_repeated_within_2_s_and_then_cuts_the_first()
    {
        using var world = VoiceWorld.Build(Prompts);
        var a = world.Speaker("A", new Vector3(-1f, 1.6f, 3f));
        var b = world.Speaker("B", new Vector3(1f, 1.6f, 3f));
        world.Voices.PlayOnActor(a, VoicePrompt.Throwing, false, false);
        world.Host.StepFrames(2);
        // The third argument forces the line, which stops A although A and B are different
        // speakers.
        world.Voices.PlayOnActor(b, VoicePrompt.Attack, true, false);
        world.Host.StepFrames(2);
        Assert.Equal((false, true), (a.IsSpeaking, b.IsSpeaking));

        // Just a few frames have passed since B's Attack, so the same prompt is refused even
        // though it is forced. The refusal must also leave B speaking, because nothing replaces
        // its line.
        world.Voices.PlayOnActor(a, VoicePrompt.Attack, true, false);
        world.Host.StepFrames(2);
        Assert.Equal((false, true), (a.IsSpeaking, b.IsSpeaking));

        // Takes the last Attack past the 2 s limit, so the forced request further down is
        // accepted. B first starts another line, to give that request something to cut.
        world.Host.StepSeconds(2.1f);
        world.Voices.PlayOnActor(b, VoicePrompt.Throwing, false, false);
        world.Host.StepFrames(2);
        world.Voices.PlayOnActor(a, VoicePrompt.Attack, true, false);
        world.Host.StepFrames(2);
        Assert.Equal((true, false), (a.IsSpeaking, b.IsSpeaking));
        // Four entries for five requests: the refused Attack left no trace.
        Assert.Equal(new[] { VoicePrompt.Throwing, VoicePrompt.Attack, VoicePrompt.Throwing, VoicePrompt.Attack }, world.HeardPrompts);
    }

    /// <summary>
    /// The first part runs on this clock: Far at 0 s, FarToo at 1 s, Near refused at 1.2 s, NearToo
    /// at 3.3 s. The steps are chosen to fall on either side of the 2 s wait.
    /// </summary>
    [Fact]
    public void The_gap_between_idle_lines_holds_only_close_in_front_speakers_through_PlayOnActor_but_every_speaker_otherwise()
    {
        using var world = VoiceWorld.Build(Prompts);
        var far = world.Speaker("Far", new Vector3(0f, 1.6f, 10f));
        var farToo = world.Speaker("FarToo", new Vector3(1f, 1.6f, 10f));
        var near = world.Speaker("Near", new Vector3(0f, 1.6f, 3f));
        var nearToo = world.Speaker("NearToo", new Vector3(-1f, 1.6f, 3f));

        // Through PlayOnActor a far speaker says its idle line 1 s after the previous one; a near one waits 2 s.
        world.Voices.PlayOnActor(far, VoicePrompt.IdleFar, false, false);
        world.Host.StepSeconds(1f);
        world.Voices.PlayOnActor(farToo, VoicePrompt.IdleFar, false, false);
        // Near now asks only 0.2 s after FarToo's line, well inside the 2 s that bind a close
        // speaker.
        world.Host.StepSeconds(0.2f);
        world.Voices.PlayOnActor(near, VoicePrompt.IdleFar, false, false);
        // The wait counts from the last line spoken, not from Near's refused request: 0.2 + 2.1 =
        // 2.3 s after FarToo.
        world.Host.StepSeconds(2.1f);
        world.Voices.PlayOnActor(nearToo, VoicePrompt.IdleFar, false, false);
        Assert.Equal(new[] { far, farToo, nearToo }, world.Heard.Select(h => h.Mouth));

        // Through the delayed play and the bystander play the whole 5 to 10 s gap holds, however far the speaker.
        world.Host.StepSeconds(1f);
        // Marks the time from which lines are counted, so those from the first part do not matter.
        var start = world.Host.Time.Time;
        world.Voices.StartRoutine(world.Voices.PlayOnActorDelay(far, VoicePrompt.IdleFar, false));
        world.Voices.PlayOnRandomActor(VoicePrompt.IdleFar, false, null, 0f);
        world.Host.StepFrames(2);
        Assert.Empty(world.HeardSince(start));

        // Steps past 10 s, the longest gap there can be, so the result does not depend on the
        // length chosen.
        world.Host.StepSeconds(10.5f);
        world.Voices.StartRoutine(world.Voices.PlayOnActorDelay(far, VoicePrompt.IdleFar, false));
        world.Host.StepFrames(2);
        Assert.Single(world.HeardSince(start));

        // Any line the delayed play admits restarts the gap, idle or not.
        world.Host.StepSeconds(1f);
        start = world.Host.Time.Time;
        // IdleCame comes about 1 s after an idle line and is still admitted, so the gap does not
        // hold it back; it only starts a new one.
        world.Voices.StartRoutine(world.Voices.PlayOnActorDelay(near, VoicePrompt.IdleCame, false));
        world.Host.StepFrames(2);
        // Near is passed as the caller to leave out, so the request is for one of the other
        // speakers.
        world.Voices.PlayOnRandomActor(VoicePrompt.IdleFar, false, near, 0f);
        world.Host.StepFrames(2);
        Assert.Equal(new[] { VoicePrompt.IdleCame }, world.HeardSince(start).Select(h => h.Prompt));
    }

    [Fact]
    public void A_bystander_line_goes_to_the_nearest_visible_idle_mouth_never_a_knocked_out_one_and_needs_more_mouths_than_lines()
    {
        using var world = VoiceWorld.Build(Prompts);
        var nearest = world.Speaker("Nearest", new Vector3(0f, 1.6f, 2f));
        var next = world.Speaker("Next", new Vector3(0.5f, 1.6f, 3f));
        var behind = world.Speaker("Behind", new Vector3(0f, 1.6f, -1f));
        // Knocked out before any request, so the closest mouth in view is out of the running from
        // the start.
        nearest.SceneObject.GetComponent<StateMachineModule>()!.ChangeState(ActorStates.Knockout);

        // With the second argument true, only mouths the player can see count. Behind is closest
        // to the head at 1 m but out of view, so Next gets the line.
        world.Voices.PlayOnRandomActor(VoicePrompt.Throwing, true, null, 0f);
        world.Host.StepFrames(2);
        Assert.Equal(new[] { next }, world.Heard.Select(h => h.Mouth));

        // With the visibility rule nobody idle is left in front; without it the one idle mouth behind would answer,
        // but one line is playing and the pick list holds no more mouths than that: nothing.
        world.Voices.PlayOnRandomActor(VoicePrompt.Throwing, true, null, 0f);
        world.Voices.PlayOnRandomActor(VoicePrompt.Throwing, false, null, 0f);
        world.Host.StepFrames(2);
        Assert.Single(world.Heard);

        // With no line playing, the caller left out and nobody in front, the nearest idle mouth behind answers.
        world.Voices.StopAllVoicelines();
        // Next is left out as the caller and Nearest is still knocked out, which leaves only the
        // mouth behind the player. The visibility argument must be false for it to count.
        world.Voices.PlayOnRandomActor(VoicePrompt.Throwing, false, next, 0f);
        world.Host.StepFrames(2);
        Assert.Equal(behind, world.Heard[^1].Mouth);
    }

    [Fact]
    public void After_a_knock_out_at_most_three_short_reactions_come_0_1_to_0_6_s_apart_then_another_says_the_line()
    {
        using var world = VoiceWorld.Build(Prompts);
        var victim = world.Speaker("Victim", new Vector3(0f, 1.6f, 2f));
        // The four stand about 3.2, 4.0, 5.0 and 6.1 m from the head, so their index is also their
        // order by distance, behind the victim at 2 m.
        var others = Enumerable.Range(0, 4).Select(i => world.Speaker("By" + i, new Vector3(-1.2f + 0.8f * i, 1.6f, 3f + i))).ToArray();
        victim.SceneObject.GetComponent<StateMachineModule>()!.ChangeState(ActorStates.Knockout);

        world.Voices.PlayMultipleShortReactsWithLineAfterHandle(VoicePrompt.KnockedOutSaw, true, victim);
        // Three reactions have two gaps of at most 0.6 s, 1.2 s together, so 2.5 s leaves time for
        // the closing line.
        world.Host.StepSeconds(2.5f);

        var reacts = world.Heard.Where(h => h.Prompt == VoicePrompt.ShortReact).ToList();
        Assert.Equal(3, reacts.Count);
        Assert.Equal(new[] { victim, others[0], others[1] }, reacts.Select(r => r.Mouth)); // the nearest three, the victim too
        for (var i = 1; i < reacts.Count; i++)
        {
            // Starts fall on whole frames, so 0.02 s is allowed on each side: gaps from 0.08 to
            // 0.62 s pass.
            Assert.InRange(reacts[i].Time - reacts[i - 1].Time, 0.1f - 0.02f, 0.6f + 0.02f);
        }

        var line = Assert.Single(world.Heard, h => h.Prompt == VoicePrompt.KnockedOutSaw);
        Assert.NotSame(victim, line.Mouth);
        Assert.True(line.Time >= reacts[^1].Time);
        // Having reacted already does not rule a mouth out: the nearest one other than the victim
        // says the line.
        Assert.Equal(others[0], line.Mouth);
        Assert.Equal(new[] { VoicePrompt.ShortReact, VoicePrompt.ShortReact, VoicePrompt.ShortReact, VoicePrompt.KnockedOutSaw }, world.HeardPrompts);
    }

    [Fact]
    public void The_sixth_line_start_resets_the_count_of_active_lines_and_a_line_beyond_the_history_counts_as_never_played()
    {
        using var world = VoiceWorld.Build(Prompts);
        // Calls the start handler directly, without playing anything, so that only the counting is
        // tested.
        for (var i = 0; i < 5; i++)
        {
            world.Voices.OnStartPlay();
        }

        Assert.Equal(5, world.Voices.ActiveSources);
        // The sixth start sets the count to 0, not to 6 or 1.
        world.Voices.OnStartPlay();
        Assert.Equal(0, world.Voices.ActiveSources);

        var mouth = world.Speaker("A", new Vector3(0f, 1.6f, 3f));
        world.Voices.PlayOnActor(mouth, VoicePrompt.Attack, true, false);
        // Five more entries are enough to push Attack out of the history. They alternate between
        // two prompts, as it is the number of entries that matters and not the number of different
        // prompts.
        foreach (var prompt in new[] { VoicePrompt.IdleCame, VoicePrompt.Throwing, VoicePrompt.IdleCame, VoicePrompt.Throwing, VoicePrompt.IdleCame })
        {
            world.Host.StepSeconds(0.1f);
            world.Voices.PlayOnMouth(mouth, null, prompt); // in the history even without a source
        }

        // 10000 is the value returned for a prompt that is not in the history.
        Assert.Equal(10000f, world.Voices.LastTimeThisLineWasPlayed(VoicePrompt.Attack));
        // The last Throwing is the fourth entry, and one step of 0.1 s follows it.
        Assert.InRange(world.Voices.LastTimeThisLineWasPlayed(VoicePrompt.Throwing), 0.05f, 0.15f);
    }

    [Fact]
    public void A_switched_off_character_is_asked_for_no_line_so_no_sound_starts_and_no_other_line_is_cut()
    {
        using var world = VoiceWorld.Build(Prompts);
        var speaking = world.Speaker("Speaking", new Vector3(1f, 1.6f, 3f));
        var off = world.Speaker("Off", new Vector3(-1f, 1.6f, 3f));
        world.Voices.PlayOnActor(speaking, VoicePrompt.Throwing, false, false);
        world.Host.StepFrames(2);
        off.SceneObject.SetActive(false);
        // Noted before the three requests, as a refused request must not change the count.
        var sources = world.Voices.ActiveSources;

        // Capture starts after the setup, so the errors checked below can come only from the
        // requests that follow.
        using var log = Log.Capture();
        world.Voices.StartRoutine(world.Voices.PlayOnActorDelay(off, VoicePrompt.IdleFar, false));
        // A forced line normally stops all others, so this request would silence Speaking if the
        // switched-off mouth were noticed too late.
        world.Voices.PlayOnActor(off, VoicePrompt.Attack, true, false);
        world.Voices.PlayOnActor(off, VoicePrompt.Attack, false, false);
        world.Host.StepFrames(2);

        Assert.Empty(log.Errors);
        Assert.Equal(new[] { VoicePrompt.Throwing }, world.HeardPrompts);
        Assert.Equal(sources, world.Voices.ActiveSources);
        Assert.True(speaking.IsSpeaking);
    }
}
