using System.Collections;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Quests;

/// <summary>
/// The quest cooldown. Its end is stored as UTC Unix seconds under "QuestTimer", so the cooldown keeps running
/// while the game is closed; the timer checks it every frame and raises <see cref="OnTimerComplete"/> when it has
/// passed. A stored end that passed while the game was closed ends in the start step that resumes it.
/// </summary>
[ExecutionOrder(1)]
public sealed class QuestTimerService : Component
{
    private RoutineHandle _timer;
    private long _endTime;
    private NewQuestSystem? _newQuestSystem;
    [Inject]
    private QuestSceneServices _services = null!;

    /// <summary>Seconds one time skip removes from the cooldown.</summary>
    public long SecondsFromAd { get; set; } = 900;

    /// <summary>The cooldown's end in UTC Unix seconds; 0 = no cooldown.</summary>
    public long EndTime => _endTime;

    public bool IsRunning => _timer.IsRunning;

    /// <summary>The quest manager; the quest services' one when not set.</summary>
    public NewQuestSystem? NewQuestSystem
    {
        get => _newQuestSystem ??= Services.QuestSystem;
        set => _newQuestSystem = value;
    }

    /// <summary>The clock of the quest services.</summary>
    public IQuestClock Clock => Services.Clock;

    private QuestSceneServices Services => _services;

    private SettingsStore Settings => Services.Settings;

    /// <summary>The cooldown has ended.</summary>
    public event Action? OnTimerComplete;

    /// <summary>Seconds left of the cooldown (never negative).</summary>
    public long RemainingSeconds => _endTime <= 0 ? 0 : Math.Max(0, _endTime - Clock.UtcNowUnixSeconds);

    /// <summary>
    /// Starts the cooldown from the current quest's duration, or resumes a stored end. The end is saved at once,
    /// so a restart right after a claim still finds the cooldown.
    /// </summary>
    public void ActivateTimer()
    {
        if (_timer.IsRunning)
        {
            return;
        }

        if (_endTime <= 0)
        {
            var quest = NewQuestSystem?.CurrentQuest;
            if (quest == null)
            {
                Log.Warning("[QuestTimer] A cooldown was asked for with no current quest; none starts.");
                return;
            }

            _endTime = Clock.UtcNowUnixSeconds + quest.CooldownDuration;
        }

        QuestTimerStore.WriteEndTime(Settings, _endTime);
        Settings.Save();
        // The handle is stored before the first stretch runs: an end that has already passed completes inside
        // this call, and a completion handler that asks for a cooldown must find this one still running.
        StartRoutine(TimerRoutine(), out _timer);
    }

    /// <summary>The time skip; granted at once.</summary>
    public void WatchAd() => AdWatchedSucessfully(true);

    /// <summary>Moves a running cooldown's end earlier by <see cref="SecondsFromAd"/> and saves it at once.</summary>
    public void AdWatchedSucessfully(bool success)
    {
        if (!success)
        {
            return;
        }

        if (_endTime <= 0)
        {
            Log.Warning("[QuestTimer] A time skip was granted while no cooldown runs; nothing to skip.");
            return;
        }

        _endTime -= SecondsFromAd;
        QuestTimerStore.WriteEndTime(Settings, _endTime);
        Settings.Save();
    }

    protected override void OnStart()
    {
        _endTime = QuestTimerStore.ReadEndTime(Settings);
        if (_endTime > 0)
        {
            ActivateTimer();
        }

        var system = NewQuestSystem;
        if (system != null)
        {
            system.OnQuestsUnavailable += ActivateTimer;
        }
        else
        {
            Log.Warning("[QuestTimer] The scene has no quest manager; cooldowns start only when asked for.");
        }
    }

    protected override void OnDestroy()
    {
        if (_newQuestSystem != null)
        {
            _newQuestSystem.OnQuestsUnavailable -= ActivateTimer;
        }
    }

    private IEnumerator TimerRoutine()
    {
        while (_endTime > 0 && _endTime - Clock.UtcNowUnixSeconds > 0)
        {
            yield return null;
        }

        QuestTimerStore.WriteEndTime(Settings, 0);
        _endTime = 0;
        OnTimerComplete?.Invoke();
    }
}
