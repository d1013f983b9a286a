/*
 * Checks what one frame does and in which order, how many physics steps it takes, how time scale
 * affects the clocks, and when settings reach the disk. The tests advance a headless host by hand
 * and record what happens through component callbacks, phase hooks and routines. StepFrame and
 * StepFrames advance by 1/60 s, while Host.Step takes any delta.
 */
using System.Collections;
using Zoo.Engine;

namespace Zoo.Engine.Tests.Core;

public sealed class FrameLoopTests
{
    private sealed class PhaseProbe : Component
    {
        /// <summary>
        /// Set right after the component is added. The recorded callbacks first run in a frame
        /// step, so it is never null when they use it.
        /// </summary>
        public List<string> Journal = null!;

        protected internal override void OnFixedUpdate() => Journal.Add("fixed");

        protected internal override void OnUpdate() => Journal.Add("update");

        protected internal override void OnLateUpdate() => Journal.Add("late");
    }

    [Fact]
    public void Phases_run_in_the_documented_order_with_one_physics_step_per_frame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var probe = host.CreateObject("probe").AddComponent<PhaseProbe>();
        probe.Journal = journal;
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            host.Host.AddHook(phase, 0, () => journal.Add(phase.ToString()));
        }

        // One routine for each kind of wait. They run up to their yield straight away, so their
        // marks show the point in the frame where that wait resumes: after the simulation, after
        // the updates, and after rendering.
        probe.StartRoutine(After(Wait.PhysicsStep, "routine.physics", journal));
        probe.StartRoutine(After(null, "routine.frame", journal));
        probe.StartRoutine(After(Wait.EndOfFrame, "routine.end", journal));
        journal.Clear();
        host.StepFrame();
        Assert.Equal(
            new[]
            {
                "fixed", "PhysicsSimulate", "routine.physics", "AfterPhysicsStep", "update", "routine.frame", "Tweens", "Animate",
                "late", "BeforeRender", "Render", "routine.end", "EndOfFrame",
            },
            journal);
    }

    private static IEnumerator After(object? wait, string mark, List<string> journal)
    {
        yield return wait;
        journal.Add(mark);
    }

    /// <summary>
    /// The step is 1/60 s. Ten frames of 1/120 s add up to five steps, so time left over carries
    /// into the next frame. Ten frames of 1/30 s would make twenty steps without the cap, but make
    /// ten.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 10, 10)]
    [InlineData(1f / 30f, 10, 10)] // a long frame is capped: still one step per frame
    [InlineData(1f / 120f, 10, 5)]
    [InlineData(0.5f, 4, 4)]
    public void Physics_steps_follow_the_capped_frame_delta(float delta, int frames, int expectedSteps)
    {
        using var host = new HeadlessHost();
        var steps = 0;
        host.Host.AddHook(FramePhase.PhysicsSimulate, 0, () => steps++);
        for (var i = 0; i < frames; i++)
        {
            host.Host.Step(delta);
        }

        Assert.Equal(expectedSteps, steps);
        Assert.Equal(frames, host.Time.FrameCount);
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_and_physics_but_not_real_time()
    {
        using var host = new HeadlessHost();
        var steps = 0;
        host.Host.AddHook(FramePhase.PhysicsSimulate, 0, () => steps++);
        host.Time.TimeScale = 0;
        host.StepFrames(30);
        Assert.Equal(0, steps);
        Assert.Equal(0f, host.Time.Time);
        // Thirty frames of 1/60 s are 0.5 s of real time, though game time stands still.
        Assert.Equal(0.5, host.Time.RealtimeSinceStartup, 3);
        Assert.Equal(1f / 60f, host.Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void Settings_are_saved_when_focus_is_lost_and_on_quit()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zoo-host-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block disposes the host before the second check, so that the save on quit
            // has happened by then.
            using (var host = new HeadlessHost())
            {
                host.Host.UseStorage(new DataPaths(dir));
                host.Host.Settings.SetInt("a", 1);
                host.Host.SetFocus(false);
                // A new store reads the file itself, so the value must be on disk and not only in
                // the host's memory.
                Assert.Equal(1, new SettingsStore(Path.Combine(dir, "settings.json")).GetInt("a"));
                // Set after the save on lost focus, so only the disposal that follows can write
                // it.
                host.Host.Settings.SetInt("b", 2);
            }

            Assert.Equal(2, new SettingsStore(Path.Combine(dir, "settings.json")).GetInt("b"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
