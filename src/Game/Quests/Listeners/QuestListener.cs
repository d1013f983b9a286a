/*
 * Finds one quest by name in the quest system's containers and raises an event if it is already
 * completed at that moment. The search runs from OnStart when containers are present, otherwise
 * from the system's OnInit. A completion after the search raises nothing here.
 */
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Quests;

/// <summary>Invokes <see cref="OnQuestCompletedAtStart"/> at start when the named quest is already completed.</summary>
public sealed class QuestListener : Component
{
    [Inject]
    private NewQuestSystem _newQuestSystem = null!;

    /// <summary>The name of the quest to follow.</summary>
    public string QuestId { get; set; } = string.Empty;

    public Quest? Quest { get; private set; }

    public NewQuestSystem NewQuestSystem => _newQuestSystem;

    /// <summary>Invoked once, at start, when the quest was completed before.</summary>
    public event Action? OnQuestCompletedAtStart;

    protected override void OnStart()
    {
        var system = NewQuestSystem;
        if (system == null)
        {
            Log.Error($"[Quests] Quest listener '{Name}' finds no quest manager.");
            return;
        }

        if (system.QuestContainers.Count > 0)
        {
            Init();
        }
        else
        {
            system.OnInit += Init;
        }
    }

    private void Init()
    {
        var system = NewQuestSystem!;
        // Makes the search run once after OnInit; when called straight from OnStart nothing was
        // subscribed and this does nothing.
        system.OnInit -= Init;
        foreach (var container in system.QuestContainers)
        {
            // The match is case-sensitive, and the first hit in container order wins.
            Quest = container.Quests.FirstOrDefault(q => string.Equals(q.Name, QuestId, StringComparison.Ordinal));
            if (Quest != null)
            {
                break;
            }
        }

        if (Quest == null)
        {
            Log.Error($"Quest ID Not Assigned ({this})");
            return;
        }

        if (Quest.IsQuestCompleted)
        {
            // Handlers must be attached before the search runs, because the event is not repeated.
            OnQuestCompletedAtStart?.Invoke();
        }
    }
}
