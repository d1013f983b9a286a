/*
 * Writes TextToShow into the label on two events of the quest system: its init, when the current
 * quest is already completed by then, and any later completion, whichever quest it belongs to.
 */
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Quests;

/// <summary>Shows a text when a quest completes (and at start when the current quest is already completed).</summary>
public sealed class QuestCompleteListener : Component
{
    [Inject]
    private NewQuestSystem _newQuestSystem = null!;

    public IQuestTextLabel? TextLabel { get; set; }

    public string? TextToShow { get; set; }

    public NewQuestSystem NewQuestSystem => _newQuestSystem;

    protected override void OnStart()
    {
        var system = NewQuestSystem;
        if (system == null)
        {
            Log.Error($"[Quests] Quest complete listener '{Name}' finds no quest manager.");
            return;
        }

        system.OnQuestComplete += OnQuestComplete;
        system.OnInit += OnInit;
    }

    private void OnInit()
    {
        var quest = NewQuestSystem?.CurrentQuest;
        // A current quest that is missing or unfinished leaves the label's text as it was.
        if (quest != null && quest.IsQuestCompleted && TextLabel != null)
        {
            // A null TextToShow empties the label.
            TextLabel.Text = TextToShow ?? string.Empty;
        }
    }

    private void OnQuestComplete(Quest quest)
    {
        if (TextLabel != null)
        {
            TextLabel.Text = TextToShow ?? string.Empty;
        }
    }
}
