using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Quests;

/// <summary>
/// The quest manager of the zoo scene. Before its first frame it gathers the scene's quest containers, restores
/// each quest's completed and claimed flags and remote cooldown, and then either starts, in the first container,
/// the first quest that is not both completed and claimed, or (when a cooldown end is stored) declares the quests
/// unavailable. It reports quest starts and completions as level events and announces every change through its
/// events, which are raised synchronously in subscription order.
/// </summary>
public sealed class NewQuestSystem : Component
{
    private QuestContainer[] _questContainers = Array.Empty<QuestContainer>();
    private readonly List<QuestContainer> _addedContainers = new();
    private QuestContainer? _currentQuestContainer;
    private QuestTimerService? _questTimerService;
    [Inject]
    private QuestSceneServices _services = null!;
    private Quest? _subscribedQuest;
    private bool _questsUnavailable;

    /// <summary>The quest the game is about; null when every quest is done.</summary>
    public Quest? CurrentQuest { get; private set; }

    /// <summary>Every quest container of the scene; empty until the manager has restored.</summary>
    public IReadOnlyList<QuestContainer> QuestContainers => _questContainers;

    /// <summary>A quest container of the scene (it adds itself when created); the manager takes them at its start.</summary>
    public void AddContainer(QuestContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        if (!_addedContainers.Contains(container))
        {
            _addedContainers.Add(container);
        }
    }

    /// <summary>The first container; the only one whose quests are started.</summary>
    public QuestContainer? CurrentQuestContainer => _currentQuestContainer;

    public bool IsInitialized { get; private set; }

    /// <summary>True while a quest cooldown runs.</summary>
    public bool AreQuestsUnavailable => _questsUnavailable;

    /// <summary>The timer; the quest services' one when not set.</summary>
    public QuestTimerService? QuestTimerService
    {
        get => _questTimerService ??= Services.Timer;
        set => _questTimerService = value;
    }

    private QuestSceneServices Services => _services;

    /// <summary>The stored state has been restored.</summary>
    public event Action? OnInit;

    /// <summary>No quest is left to start.</summary>
    public event Action? OnQuestsCompleted;

    public event Action<Quest>? OnQuestStart;

    public event Action<Quest>? OnQuestComplete;

    /// <summary>A cooldown begins, or is running at start.</summary>
    public event Action? OnQuestsUnavailable;

    /// <summary>A cooldown has ended.</summary>
    public event Action? QuestAvailable;

    /// <summary>A claimed quest made way for the next one (or for none, or for a cooldown): the current quest has moved on.</summary>
    public event Action<Quest>? OnQuestClaimed;

    /// <summary>Starts the current quest of the first container.</summary>
    public void StartQuest()
    {
        if (_currentQuestContainer == null)
        {
            Log.Warning("[Quests] StartQuest called with no quest container in the scene.");
            return;
        }

        StartQuest(_currentQuestContainer);
    }

    public void StartQuest(QuestContainer questContainer)
    {
        ArgumentNullException.ThrowIfNull(questContainer);
        foreach (var container in _questContainers)
        {
            container.DisableContainer();
        }

        var completedBefore = questContainer.PickQuest()?.IsQuestCompleted ?? false;
        var quest = questContainer.StartQuest();
        CurrentQuest = quest;
        if (quest == null)
        {
            OnQuestsCompleted?.Invoke();
            return;
        }

        Services.LevelReporter.LevelStart(GetQuestIndex(quest) + 1, quest.Name);
        OnQuestStart?.Invoke(quest);
        SubscribeCompletion(quest);
        if (!completedBefore && quest.IsQuestCompleted)
        {
            // A quest with nothing to do completed while it started, before anyone could hear it.
            OnCurrentQuestCompleted();
        }
    }

    /// <summary>Called right after a claim: starts the cooldown of a cooldown quest and moves on to the next quest.</summary>
    public void NextQuest()
    {
        var claimed = CurrentQuest;
        if (claimed == null)
        {
            Log.Warning("[Quests] NextQuest called with no current quest.");
            return;
        }

        if (claimed.Cooldown)
        {
            QuestsUnavailable();
        }

        CurrentQuest = _currentQuestContainer?.NextQuest();
        if (CurrentQuest == null)
        {
            OnQuestsCompleted?.Invoke();
        }

        OnQuestClaimed?.Invoke(claimed);
    }

    public void QuestsUnavailable()
    {
        _questsUnavailable = true;
        OnQuestsUnavailable?.Invoke();
    }

    /// <summary>How many quests at the head of the current container are both completed and claimed.</summary>
    public int CompletedQuests()
    {
        var count = 0;
        if (_currentQuestContainer == null)
        {
            return 0;
        }

        foreach (var quest in _currentQuestContainer.Quests)
        {
            if (!(quest.IsQuestCompleted && quest.IsQuestClaimed))
            {
                break;
            }

            count++;
        }

        return count;
    }

    /// <summary>The quest at that zero-based position of the current container; null when out of range.</summary>
    public Quest? GetQuestByIndex(int questIndex)
    {
        var quests = _currentQuestContainer?.Quests;
        return quests == null || questIndex < 0 || questIndex >= quests.Count ? null : quests[questIndex];
    }

    /// <summary>Position of the first quest of the current container with the same name; the list length when none.</summary>
    public int GetQuestIndex(Quest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        var quests = _currentQuestContainer?.Quests;
        if (quests == null)
        {
            return 0;
        }

        for (var i = 0; i < quests.Count; i++)
        {
            if (string.Equals(quests[i].Name, quest.Name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return quests.Count;
    }

    protected override void OnStart()
    {
        _questContainers = _addedContainers.ToArray();

        var timer = QuestTimerService;
        if (timer != null)
        {
            timer.OnTimerComplete += OnTimerComplete;
        }
        else
        {
            Log.Warning("[Quests] The scene has no quest timer; quest cooldowns never end.");
        }

        Restore();
    }

    protected override void OnDestroy()
    {
        if (_questTimerService != null)
        {
            _questTimerService.OnTimerComplete -= OnTimerComplete;
        }

        if (_subscribedQuest != null)
        {
            _subscribedQuest.OnQuestCompleted -= OnCurrentQuestCompleted;
        }
    }

    private void Restore()
    {
        foreach (var container in _questContainers)
        {
            container.Init();
        }

        ReportUnknownOverrides();
        EnableContainers();
        _currentQuestContainer = _questContainers.Length > 0 ? _questContainers[0] : null;

        if (_currentQuestContainer == null)
        {
            Log.Error($"[Quests] Scene '{SceneObject.Scene.Name}' has no quest container; no quest can start.");
            CurrentQuest = null;
            OnQuestsCompleted?.Invoke();
        }
        else if (QuestTimerStore.ReadEndTime(Services.Settings) <= 0)
        {
            StartQuest(_currentQuestContainer);
        }
        else
        {
            Quest? last = null;
            foreach (var quest in _currentQuestContainer.Quests)
            {
                if (quest.IsQuestCompleted && quest.IsQuestClaimed)
                {
                    last = quest;
                }
            }

            CurrentQuest = last;
            QuestsUnavailable();
        }

        IsInitialized = true;
        OnInit?.Invoke();
    }

    private void EnableContainers()
    {
        var introductory = false;
        foreach (var container in _questContainers)
        {
            if (container.IsIntroductory && !container.IsCompleted)
            {
                container.EnableContainer();
                introductory = true;
            }
        }

        foreach (var container in _questContainers)
        {
            if (introductory)
            {
                if (!container.IsIntroductory)
                {
                    container.DisableContainer();
                }
            }
            else if (!container.IsCompleted)
            {
                container.EnableContainer();
            }
        }
    }

    private void SubscribeCompletion(Quest quest)
    {
        if (_subscribedQuest != null)
        {
            _subscribedQuest.OnQuestCompleted -= OnCurrentQuestCompleted;
        }

        _subscribedQuest = quest;
        quest.OnQuestCompleted += OnCurrentQuestCompleted;
    }

    private void OnCurrentQuestCompleted()
    {
        var quest = _subscribedQuest;
        if (quest != null)
        {
            quest.OnQuestCompleted -= OnCurrentQuestCompleted;
            _subscribedQuest = null;
        }

        var container = _currentQuestContainer;
        if (container != null && container.Quests.Count > 0)
        {
            container.IsCompleted = container.Quests[^1].IsQuestCompleted;
        }

        var current = CurrentQuest ?? quest;
        if (current != null)
        {
            Services.LevelReporter.LevelComplete(GetQuestIndex(current) + 1, current.Name);
            OnQuestComplete?.Invoke(current);
        }

        EnableContainers();
    }

    private void OnTimerComplete()
    {
        CurrentQuest = _currentQuestContainer?.NextQuest();
        _questsUnavailable = false;
        QuestAvailable?.Invoke();
    }

    private void ReportUnknownOverrides()
    {
        var records = Services.Repository.Records;
        if (records.Count == 0)
        {
            return;
        }

        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var container in _questContainers)
        {
            foreach (var quest in container.Quests)
            {
                names.Add(quest.Name);
            }
        }

        var unknown = records.Where(r => !names.Contains(r.Id)).Select(r => $"'{r.Id}'").ToList();
        if (unknown.Count > 0)
        {
            Log.Warning($"[Quests] The remote quest overrides name quests that do not exist: {string.Join(", ", unknown)}; they are ignored.");
        }
    }
}
