/*
 * Drives a label from a cooldown flag. OnStart sets the flag from the stored end time, and the
 * quest system's events switch it afterwards. While it is set, OnUpdate writes the countdown each
 * frame; when the quests become available, the closing text is written once and stays.
 */
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Quests;

/// <summary>Shows the elephant's sleep countdown while a quest cooldown runs, and a text when it ends.</summary>
public sealed class QuestSleepListener : Component
{
    public const string SleepingPrefix = "Elephant is sleeping! ";

    private NewQuestSystem? _questSystem;
    private QuestTimerService? _questTimerService;
    [Inject]
    private QuestSceneServices _services = null!;
    private bool _onCoolDown;

    public IQuestTextLabel? TextLabel { get; set; }

    public string TextOnTimerComplete { get; set; } = string.Empty;

    public bool OnCoolDown => _onCoolDown;

    public NewQuestSystem? QuestSystem
    {
        // Resolved from the scene services on first read, unless a system was assigned before.
        get => _questSystem ??= Services.QuestSystem;
        set => _questSystem = value;
    }

    public QuestTimerService? QuestTimerService
    {
        get => _questTimerService ??= Services.Timer;
        set => _questTimerService = value;
    }

    private QuestSceneServices Services => _services;

    protected override void OnStart()
    {
        var system = QuestSystem;
        if (system == null)
        {
            Log.Error($"[Quests] Sleep listener '{Name}' finds no quest manager.");
            return;
        }

        system.OnQuestsUnavailable += OnQuestsUnavailable;
        system.QuestAvailable += OnQuestAvailable;
        // Any stored end time above zero counts as a cooldown, even one already past; the flag
        // then stays set until QuestAvailable is raised.
        if (QuestTimerStore.ReadEndTime(Services.Settings) > 0)
        {
            _onCoolDown = true;
        }
        else if (system.CurrentQuest != null)
        {
            OnQuestAvailable();
        }
    }

    protected override void OnUpdate()
    {
        if (!_onCoolDown || TextLabel == null)
        {
            return;
        }

        var timer = QuestTimerService;
        // The result may be negative: an end time of 1000 read at 1010 gives -10, which Format
        // shows as "0m:00s", the same as with no timer.
        var remaining = timer == null ? 0 : timer.EndTime - Services.Clock.UtcNowUnixSeconds;
        TextLabel.Text = SleepingPrefix + QuestCountdownFormat.Format(remaining);
    }

    protected override void OnDestroy()
    {
        // Reads the field, not the property, so that destruction does not look up a system.
        if (_questSystem != null)
        {
            _questSystem.OnQuestsUnavailable -= OnQuestsUnavailable;
            _questSystem.QuestAvailable -= OnQuestAvailable;
        }
    }

    private void OnQuestsUnavailable() => _onCoolDown = true;

    private void OnQuestAvailable()
    {
        _onCoolDown = false;
        if (TextLabel != null)
        {
            TextLabel.Text = TextOnTimerComplete;
        }
    }
}
