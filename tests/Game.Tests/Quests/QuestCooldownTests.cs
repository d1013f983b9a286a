/*
 * Checks quest cooldowns and saved progress over simulated restarts, and the reading of remote
 * cooldown overrides. A restart is a second world built on the same folder, often with a later
 * clock value, so whatever it knows must have been stored by the first. Tests that need a prepared
 * save write the settings between building and starting a world, because Start reads them.
 * Cooldown ends are kept as Unix seconds in text under QuestTimer, with "0" for an end that has
 * been used up.
 */
using Quests;
using Zoo.Engine;

namespace Zoo.Game.Tests.Quests;

public sealed class QuestCooldownTests : IDisposable
{
    private const long Now = 1_700_000_000;
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// folder and worlds share saved data only within one case.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zoo-quests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>
    /// Returns a world that is not started yet, so callers can still change its settings or add
    /// handlers. By default Nap has a cooldown of an hour and Wake has none.
    /// </summary>
    private QuestWorld Zoo(long now, string overrides = """[{"Id":"Nap","cooldown":3600}]""") =>
        QuestWorld.Build(
            w =>
            {
                w.AddTask<CountingTask>(w.AddQuest("Nap"));
                w.AddTask<CountingTask>(w.AddQuest("Wake"));
            },
            _dir,
            now,
            overrides);

    /// <summary>
    /// Plays the current quest to its end. The quest is kept in a local because NextQuest can make
    /// another one current, and it must be complete before it is claimed. Afterwards either the
    /// cooldown runs or the next quest has its turn.
    /// </summary>
    private static void CompleteAndClaim(QuestWorld world)
    {
        var quest = world.System.CurrentQuest!;
        ((CountingTask)quest.ActiveTask!).Count();
        world.StepUntil(() => quest.IsQuestCompleted);
        quest.Claim();
        world.System.NextQuest();
    }

    [Fact]
    public void A_claimed_cooldown_is_stored_as_UTC_Unix_seconds_and_survives_a_restart_right_after_the_claim()
    {
        using (var first = Zoo(Now).Start())
        {
            CompleteAndClaim(first);
            // Now + 3600 is an absolute end, not a remaining time, so the time spent with the game
            // closed counts as waiting.
            Assert.Equal(Now + 3600, first.Timer.EndTime);
            Assert.True(first.Timer.IsRunning);
            // No focus loss, pause or quit: the game is killed here.
        }

        using (var second = Zoo(Now + 1800).Start())
        {
            Assert.True(second.Container.Quests[0].IsQuestCompleted);
            Assert.True(second.Container.Quests[0].IsQuestClaimed);
            Assert.True(second.System.AreQuestsUnavailable);
            // While the cooldown runs, the claimed quest stays current; Wake only takes over when
            // the wait ends.
            Assert.Equal("Nap", second.System.CurrentQuest?.Name);
            Assert.Equal(Now + 3600, second.Timer.EndTime);
            Assert.Equal(1800, second.Timer.RemainingSeconds);
            Assert.Equal(new[] { "OnQuestsUnavailable", "OnInit" }, second.Events);
        }

        // The clock stands exactly at the stored end, and that already counts as over. The start
        // still announces the wait first, then completes the timer and makes the next quest
        // available, all without a stepped frame.
        using (var third = Zoo(Now + 3600).Start())
        {
            Assert.Equal(new[] { "OnQuestsUnavailable", "OnInit", "OnTimerComplete", "QuestAvailable" }, third.Events);
            Assert.Equal("Wake", third.System.CurrentQuest?.Name);
            Assert.Equal("0", third.Settings.GetString("QuestTimer"));
        }
    }

    [Fact]
    public void A_completion_handler_that_asks_for_a_cooldown_inside_an_already_passed_end_starts_nothing()
    {
        using var world = Zoo(Now);
        MarkClaimed(world.Settings, "Nap");
        world.Settings.SetString("QuestTimer", (Now - 10).ToString());
        var nested = 0;
        // Added before Start because an end that has already passed can complete the timer during
        // the start.
        world.Timer.OnTimerComplete += () =>
        {
            nested++;
            // Asks for a new cooldown from within the completion. If that restarted one from the
            // old end, it would be over at once and raise the event again, so a count of 1 and an
            // EndTime of 0 rule this out.
            world.Timer.ActivateTimer();
        };
        world.Start();
        world.StepFrame();

        Assert.Equal(1, nested);
        Assert.Equal(0, world.Timer.EndTime);
        Assert.False(world.Timer.IsRunning);
        Assert.Equal("0", world.Settings.GetString("QuestTimer"));
    }

    [Fact]
    public void A_claim_without_a_cooldown_survives_a_restart_right_after_it()
    {
        using (var first = Zoo(Now, overrides: "").Start())
        {
            CompleteAndClaim(first);
        }

        // This run has the one-hour override for Nap, but Nap was claimed without a cooldown and
        // no end was stored. The new override must not start a wait afterwards.
        using var second = Zoo(Now).Start();
        Assert.True(second.Container.Quests[0].IsQuestClaimed);
        Assert.Equal("Wake", second.System.CurrentQuest?.Name);
        Assert.True(second.System.CurrentQuest!.IsQuestInProgress);
    }

    [Fact]
    public void A_completed_quest_in_a_folder_that_cannot_be_written_is_restored_and_new_progress_stays_in_memory()
    {
        using (var first = Zoo(Now).Start())
        {
            var nap = first.System.CurrentQuest!;
            ((CountingTask)nap.ActiveTask!).Count();
            first.StepUntil(() => nap.IsQuestCompleted);
            first.Settings.Save();
        }

        // A file where the persistent folder belongs: the data folder can no longer be set up for writing.
        var persistent = Path.Combine(_dir, "persistent");
        // The folder has to go first, since a file cannot be created under the name of an existing
        // folder.
        Directory.Delete(persistent, recursive: true);
        File.WriteAllText(persistent, "in the way");
        // Read before the second world runs, to prove later that the failed save left the old file
        // untouched.
        var saved = File.ReadAllText(Path.Combine(_dir, "settings.json"));

        using var log = Log.Capture();
        using var second = Zoo(Now).Start();
        Assert.True(second.Container.Quests[0].IsQuestCompleted);
        second.Settings.SetInt("Wake", 1);
        Assert.False(second.Settings.Save());
        Assert.Equal(1, second.Settings.GetInt("Wake"));
        Assert.Equal(saved, File.ReadAllText(Path.Combine(_dir, "settings.json")));
        Assert.Contains("kept in memory", Assert.Single(log.Warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void An_unfinished_quest_starts_again_from_its_first_task_after_a_restart()
    {
        using (var first = QuestWorld.Build(w => TwoTasks(w), _dir).Start())
        {
            var quest = first.System.CurrentQuest!;
            ((CountingTask)quest.ActiveTask!).Count();
            first.StepUntil(() => quest.CurrentTaskIndex == 1);
            // Saved on purpose, so that the return to the first task below is not just the result
            // of unsaved data.
            first.Settings.Save();
        }

        using var second = QuestWorld.Build(w => TwoTasks(w), _dir).Start();
        // Progress within a quest is not restored: the first run had reached index 1, the second
        // begins at 0 and speaks the briefing again.
        Assert.Equal(0, second.System.CurrentQuest!.CurrentTaskIndex);
        Assert.Equal("Long task 1", second.System.CurrentQuest.ActiveTask!.Name);
        Assert.Contains("Two steps", second.Spoken);

        static void TwoTasks(QuestWorld w)
        {
            var q = w.AddQuest("Long", briefing: "Two steps");
            w.AddTask<CountingTask>(q);
            w.AddTask<CountingTask>(q);
        }
    }

    [Theory]
    [InlineData(600, 0)] // 10 minutes left: ends on the next frame
    [InlineData(7200, 6300)] // 2 hours left: 1 h 45 min remain
    public void A_time_skip_moves_the_end_earlier_by_fifteen_minutes(long left, long remainingAfter)
    {
        using var world = Zoo(Now);
        MarkClaimed(world.Settings, "Nap");
        world.Settings.SetString("QuestTimer", (Now + left).ToString());
        world.Start();
        Assert.True(world.Timer.IsRunning);

        world.Timer.WatchAd();
        // The new end is stored at once, before a frame runs, and may lie in the past. With 600 s
        // left it becomes Now - 300, which the next frame treats as finished; with 7200 s left,
        // 6300 s remain.
        Assert.Equal((Now + left - 900).ToString(), world.Settings.GetString("QuestTimer"));
        world.StepFrame();
        Assert.Equal(remainingAfter, world.Timer.RemainingSeconds);
        Assert.Equal(remainingAfter == 0, world.Events.Contains("QuestAvailable"));
    }

    /// <summary>
    /// Writes the two keys the quest system reads at start: the quest's name for completion and the
    /// name with the "Claimed " prefix for the claim. Has to be called before Start and to match
    /// the stored format.
    /// </summary>
    private static void MarkClaimed(SettingsStore settings, string quest)
    {
        settings.SetInt(quest, 1);
        settings.SetInt("Claimed " + quest, 1);
    }

    [Fact]
    public void A_time_skip_without_a_running_cooldown_changes_nothing()
    {
        using var log = Log.Capture();
        using var world = Zoo(Now).Start();
        world.Timer.WatchAd();
        Assert.Equal(0, world.Timer.EndTime);
        // No key may appear at all, since a skipped end of 0 - 900 would otherwise be stored.
        Assert.False(world.Settings.HasKey("QuestTimer"));
        Assert.Contains(log.Warnings, m => m.Contains("no cooldown runs"));
    }

    /// <summary>
    /// A result of -1 means the quest has no override, which differs from a listed cooldown of 0.
    /// Fractions are cut off, so 120.9 gives 120. Empty text and an empty list are silent, while
    /// text of the wrong form gives one warning. In the mixed list each of the three bad entries
    /// gives a warning and the good one still counts; for a repeated name the first entry wins.
    /// </summary>
    [Theory]
    [InlineData("""[{"Id":"Nap","cooldown":3600},{"Id":"Wake","cooldown":0}]""", 3600, 0, 0, null)]
    [InlineData("""[{"Id":"Nap","cooldown":120.9}]""", 120, -1, 0, null)]
    [InlineData("", -1, -1, 0, null)]
    [InlineData("[]", -1, -1, 0, null)]
    [InlineData("{not json", -1, -1, 1, "not valid JSON")]
    [InlineData("""{"Id":"Nap","cooldown":5}""", -1, -1, 1, "not a list")]
    [InlineData("""[{"Id":"Nap","cooldown":"soon"},{"cooldown":5},7,{"Id":"Wake","cooldown":30}]""", -1, 30, 3, "skipped")]
    [InlineData("""[{"Id":"Nap","cooldown":10},{"Id":"Nap","cooldown":20}]""", 10, -1, 1, "listed twice")]
    public void Remote_overrides_are_read_from_the_quest_overrides_text(string text, int nap, int wake, int warnings, string? warning)
    {
        using var log = Log.Capture();
        var repository = new QuestRemoteRepository(new FakeRemoteSettings { QuestOverrides = text });
        repository.Initialize();

        Assert.Equal(nap, repository.GetCooldown("Nap"));
        Assert.Equal(wake, repository.GetCooldown("Wake"));
        Assert.Equal(warnings, log.Warnings.Count());
        if (warning != null)
        {
            Assert.Contains(log.Warnings, m => m.Contains(warning));
        }
    }

    [Fact]
    public void Quests_take_their_cooldown_from_the_overrides_and_unknown_names_are_logged()
    {
        using var log = Log.Capture();
        using var world = Zoo(Now, overrides: """[{"Id":"Nap","cooldown":3600},{"Id":"Ghost","cooldown":60},{"Id":"Wake","cooldown":-5}]""").Start();

        var (nap, wake) = (world.Container.Quests[0], world.Container.Quests[1]);
        Assert.True(nap.Cooldown);
        Assert.Equal(3600, nap.CooldownDuration);
        // The listed value of -5 is treated as no cooldown and does not reach CooldownDuration.
        Assert.False(wake.Cooldown);
        Assert.Equal(0, wake.CooldownDuration);
        Assert.Single(log.Warnings, m => m.Contains("'Ghost'"));
    }

    /// <summary>
    /// The last value consists of digits only but is too large for a 64-bit integer, so it must
    /// fail like the others instead of overflowing.
    /// </summary>
    [Theory]
    [InlineData("soon")]
    [InlineData("12:30")]
    [InlineData("99999999999999999999999")]
    public void A_stored_cooldown_that_is_not_a_number_is_logged_dropped_and_the_first_quest_starts(string stored)
    {
        using var log = Log.Capture();
        using var world = Zoo(Now);
        world.Settings.SetString("QuestTimer", stored);
        world.Start();

        Assert.Single(log.Warnings, m => m.Contains("not a number"));
        Assert.Equal("0", world.Settings.GetString("QuestTimer"));
        Assert.Equal("Nap", world.System.CurrentQuest?.Name);
        Assert.True(world.System.CurrentQuest!.IsQuestInProgress);
        Assert.False(world.Timer.IsRunning);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_cooldown_stored_under_another_value_type_is_dropped_too()
    {
        using var log = Log.Capture();
        using var world = Zoo(Now);
        // The value 5 would be a valid number, but it is stored as an integer and not as text, so
        // it is dropped rather than converted.
        world.Settings.SetInt("QuestTimer", 5);
        world.Start();

        Assert.Single(log.Warnings, m => m.Contains("not text"));
        Assert.Equal("Nap", world.System.CurrentQuest?.Name);
    }

    /// <summary>
    /// Shows the two largest fitting units, the second padded to two digits: 27 hours become 1 day
    /// and 3 hours, 7500 s become 2 hours and 5 minutes. Below an hour it is minutes and seconds,
    /// and a negative time shows as zero.
    /// </summary>
    [Theory]
    [InlineData(27 * 3600, "1d:03h")]
    [InlineData(2 * 3600 + 5 * 60, "2h:05m")]
    [InlineData(5 * 60 + 7, "5m:07s")]
    [InlineData(4 * 60 + 7, "4m:07s")]
    [InlineData(0, "0m:00s")]
    [InlineData(-30, "0m:00s")]
    public void The_countdown_text_shows_days_hours_or_minutes(long seconds, string expected) =>
        Assert.Equal(expected, QuestCountdownFormat.Format(seconds));
}
