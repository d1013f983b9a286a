/*
 * Turns quest system events into one label text. OnStart subscribes to the system, then OnInit
 * picks the text that fits the state found; from there each event handler sets the sleeping flag,
 * chooses which quest to follow for task changes, and writes its text through Show. While the flag
 * is set, OnUpdate rewrites the text with the countdown. OnDestroy undoes the subscriptions.
 */
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Quests;

/// <summary>
/// Keeps the player's objective in a text: the active task's description while a quest runs (each newly activated
/// task replaces it), <see cref="CompleteText"/> once the quest is completed, <see cref="SleepingText"/> with the
/// countdown while the quests are unavailable and <see cref="AvailableText"/> when the cooldown is over. Works whether
/// it starts before or after the quest manager has restored.
/// </summary>
public sealed class QuestObjectiveListener : Component
{
    [Inject]
    private NewQuestSystem _newQuestSystem = null!;
    /// <summary>
    /// The instance the handlers were added to, kept so that OnDestroy removes them from that same
    /// one; null until OnStart has found a system.
    /// </summary>
    private NewQuestSystem? _subscribedSystem;
    private Quest? _quest;
    private bool _sleeping;

    public IQuestTextLabel? TextLabel { get; set; }

    public string CompleteText { get; set; } = "Quest complete!";

    public string SleepingText { get; set; } = "Elephant is sleeping!";

    public string AvailableText { get; set; } = "The elephant is awake!";

    public NewQuestSystem NewQuestSystem => _newQuestSystem;

    protected override void OnStart()
    {
        var system = NewQuestSystem;
        if (system == null)
        {
            Log.Error($"[Quests] Objective listener '{Name}' finds no quest manager.");
            return;
        }

        _subscribedSystem = system;
        system.OnQuestStart += OnQuestStart;
        system.OnQuestComplete += OnQuestComplete;
        system.OnQuestsUnavailable += OnQuestsUnavailable;
        system.QuestAvailable += OnQuestAvailable;
        // A system that is already initialized is read directly instead of waiting for its OnInit.
        if (system.IsInitialized)
        {
            OnInit();
        }
        else
        {
            system.OnInit += OnInit;
        }
    }

    protected override void OnDestroy()
    {
        Follow(null);
        if (_subscribedSystem != null)
        {
            _subscribedSystem.OnQuestStart -= OnQuestStart;
            _subscribedSystem.OnQuestComplete -= OnQuestComplete;
            _subscribedSystem.OnQuestsUnavailable -= OnQuestsUnavailable;
            _subscribedSystem.QuestAvailable -= OnQuestAvailable;
            _subscribedSystem.OnInit -= OnInit;
            _subscribedSystem = null;
        }
    }

    protected override void OnUpdate()
    {
        if (_sleeping && _subscribedSystem?.QuestTimerService is { } timer)
        {
            // With 125 seconds left and the default text this shows "Elephant is sleeping!
            // 2m:05s".
            Show($"{SleepingText} {QuestCountdownFormat.Format(timer.RemainingSeconds)}");
        }
    }

    private void OnInit()
    {
        var system = _subscribedSystem;
        if (system == null)
        {
            return;
        }

        system.OnInit -= OnInit;
        // Unavailability is tested first, so a running cooldown wins over a current quest that is
        // completed or in progress.
        if (system.AreQuestsUnavailable)
        {
            OnQuestsUnavailable();
        }
        else if (system.CurrentQuest is { IsQuestCompleted: true } done)
        {
            OnQuestComplete(done);
        }
        else if (system.CurrentQuest is { } quest)
        {
            OnQuestStart(quest);
        }
        else
        {
            Show(string.Empty);
        }
    }

    private void OnQuestStart(Quest quest)
    {
        _sleeping = false;
        Follow(quest);
        // A quest without an active task empties the label until a task is activated.
        Show(quest.ActiveTask?.TaskDescription ?? string.Empty);
    }

    private void OnTaskActivated(QuestTask task) => Show(task.TaskDescription);

    private void OnQuestComplete(Quest quest)
    {
        // Must be cleared, or the next OnUpdate would overwrite the text with the countdown.
        _sleeping = false;
        Follow(null);
        Show(CompleteText);
    }

    private void OnQuestsUnavailable()
    {
        _sleeping = true;
        Follow(null);
        Show(SleepingText);
    }

    private void OnQuestAvailable()
    {
        _sleeping = false;
        Show(AvailableText);
    }

    private void Follow(Quest? quest)
    {
        // Detaching from the old quest first keeps one handler at most, even when the same quest
        // is followed again, and stops a former quest from changing the label.
        if (_quest != null)
        {
            _quest.OnTaskActivated -= OnTaskActivated;
        }

        _quest = quest;
        if (_quest != null)
        {
            _quest.OnTaskActivated += OnTaskActivated;
        }
    }

    private void Show(string text)
    {
        if (TextLabel != null)
        {
            TextLabel.Text = text ?? string.Empty;
        }
    }
}
