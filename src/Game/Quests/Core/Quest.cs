using GeneralTools;
using Zoo.Engine;

namespace Quests;

/// <summary>
/// One quest of a container: an ordered list of tasks worked through one at a time. Its completion and its claim
/// are kept in the settings store under its <see cref="Name"/> and "Claimed " + <see cref="Name"/>.
/// Progress inside the quest is not kept: an unfinished quest starts again from its first task.
/// </summary>
public sealed class Quest
{
    public const string ClaimedKeyPrefix = "Claimed ";

    private QuestTask? _activeTask;
    private int _currentTaskIndex;
    private SettingsStore? _settings;

    public QuestTask? ActiveTask => _activeTask;

    public bool IsQuestCompleted { get; private set; }

    public bool IsQuestInProgress { get; private set; }

    public bool IsQuestClaimed { get; private set; }

    /// <summary>The quest's identity, its analytics context and the base of its stored keys.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>The level is reset when this quest starts.</summary>
    public bool ResetLevel { get; set; }

    /// <summary>The reward item kind, unlocked when the reward is claimed.</summary>
    public PickupTypes? PickupType { get; set; }

    /// <summary>A locked quest's card shows the reward picture instead of a question mark.</summary>
    public bool Special { get; set; }

    /// <summary>Whether claiming starts a cooldown; set at restore from the remote overrides.</summary>
    public bool Cooldown { get; private set; }

    /// <summary>The cooldown in seconds; set at restore from the remote overrides.</summary>
    public int CooldownDuration { get; private set; }

    public List<QuestTask> Tasks { get; } = new();

    /// <summary>Briefing pages separated by "&lt;br&gt;".</summary>
    public string BriefingText { get; set; } = string.Empty;

    public Mood SpeakMood { get; set; }

    public int CurrentTaskIndex => _currentTaskIndex;

    public string ClaimedKey => ClaimedKeyPrefix + Name;

    /// <summary>Invoked when the reward is claimed.</summary>
    public event Action? OnClaim;

    public event Action? OnQuestActivated;

    public event Action<QuestTask>? OnTaskActivated;

    public event Action<QuestTask>? OnSubTaskCompleted;

    public event Action<QuestTask>? OnSubTaskReverted;

    public event Action<QuestTask>? OnTaskCompleted;

    public event Action? OnQuestCompleted;

    /// <summary>Takes the cooldown from the remote overrides, restores the stored flags and prepares the tasks.</summary>
    public void Init(QuestRemoteRepository repository, SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(repository);
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;

        var c = repository.GetCooldown(Name);
        Cooldown = c > 0;
        CooldownDuration = c > 0 ? c : 0;

        IsQuestCompleted = settings.GetInt(Name) == 1;
        IsQuestClaimed = settings.GetInt(ClaimedKey) == 1;

        if (Tasks.RemoveAll(t => t is null) > 0)
        {
            Log.Warning($"[Quests] Quest '{Name}' lists missing tasks; they are left out.");
        }

        if (Tasks.Count == 0)
        {
            Log.Error($"[Quests] Quest '{Name}' has no tasks; it completes as soon as it starts.");
        }

        foreach (var task in Tasks)
        {
            task.Init();
        }
    }

    /// <summary>Starts the quest from its first task.</summary>
    public void Activate()
    {
        if (IsQuestInProgress)
        {
            // Started again while running: drop the task in progress so the quest restarts cleanly.
            UnhookActiveTask();
            _activeTask?.Cancel();
            _activeTask = null;
        }

        _currentTaskIndex = 0;
        if (Tasks.Count == 0)
        {
            IsQuestInProgress = true;
            OnQuestActivated?.Invoke();
            Deactivate();
            return;
        }

        ActivateTask(Tasks[0]);
        IsQuestInProgress = true;
        OnQuestActivated?.Invoke();
    }

    public void ActivateTask(QuestTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        _activeTask = task;
        task.ActionTaskStart();
        task.OnSubTaskCompleted += RelaySubTaskCompleted;
        task.OnSubTaskReverted += RelaySubTaskReverted;
        task.OnTaskCompleted += OnActiveTaskCompleted;
        OnTaskActivated?.Invoke(task);
    }

    /// <summary>Marks the quest completed, stores it and saves the store at once.</summary>
    public void Deactivate()
    {
        IsQuestCompleted = true;
        IsQuestInProgress = false;
        if (_settings != null)
        {
            _settings.SetInt(Name, 1);
            _settings.Save();
        }

        OnQuestCompleted?.Invoke();
    }

    /// <summary>
    /// Marks the reward claimed and stores it. The store is saved at once, so a claim survives a restart that
    /// follows right after it.
    /// </summary>
    public void Claim()
    {
        IsQuestClaimed = true;
        if (_settings != null)
        {
            _settings.SetInt(ClaimedKey, 1);
            _settings.Save();
        }

        OnClaim?.Invoke();
    }

    public override string ToString() => Name;

    private void RelaySubTaskCompleted(QuestTask task) => OnSubTaskCompleted?.Invoke(task);

    private void RelaySubTaskReverted(QuestTask task) => OnSubTaskReverted?.Invoke(task);

    private void OnActiveTaskCompleted(QuestTask task)
    {
        OnTaskCompleted?.Invoke(task);
        UnhookActiveTask();
        _currentTaskIndex++;
        if (_currentTaskIndex >= Tasks.Count)
        {
            Deactivate();
        }
        else
        {
            ActivateTask(Tasks[_currentTaskIndex]);
        }
    }

    private void UnhookActiveTask()
    {
        if (_activeTask == null)
        {
            return;
        }

        _activeTask.OnSubTaskCompleted -= RelaySubTaskCompleted;
        _activeTask.OnSubTaskReverted -= RelaySubTaskReverted;
        _activeTask.OnTaskCompleted -= OnActiveTaskCompleted;
    }
}
