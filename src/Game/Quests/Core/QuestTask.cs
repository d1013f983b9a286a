using System.Collections;
using Veltrane.VR;
using Veltrane.Actors;
using Veltrane.Zoo;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Quests;

/// <summary>
/// Base of every quest task. The quest starts a task with <see cref="ActionTaskStart"/> and moves on when it raises
/// <see cref="OnTaskCompleted"/>. A task kind subscribes to its own event sources in <see cref="ActivateTask"/>,
/// unsubscribes in <see cref="DeactivateTask"/>, counts with <see cref="ActionSubTaskIncrement"/> and
/// <see cref="ActionSubTaskDecrement"/>, and asks the elephant for a <see cref="Reaction"/>. A positive reaction that
/// finds the count reached hands out the task's awards, waits until all are accepted, then ends the task.
/// </summary>
public abstract class QuestTask : Component
{
    /// <summary>The elephant's idle state, entered before a negative reaction when allowed.</summary>
    public const int IdleStateId = 1;

    private readonly List<TaskAward> _awardList = new();
    private TaskAward[] _awards = Array.Empty<TaskAward>();
    [Inject]
    private QuestSceneServices _services = null!;

    public bool IsInProgress { get; private set; }

    public bool IsActivated { get; private set; }

    public bool IsCompleted { get; private set; }

    /// <summary>Sub-tasks done; may go below zero and above <see cref="SubTaskCount"/>. Never reset.</summary>
    public int SubTaskCompletedCount { get; private set; }

    public IReadOnlyList<TaskAward> Awards => _awards;

    public bool OverridePositiveReaction { get; set; }

    public TaskReaction? PositiveReaction { get; set; }

    public TaskReactionContainer? PositiveReactionContainer { get; set; }

    public bool OverrideNegativeReaction { get; set; }

    public TaskReaction? NegativeReaction { get; set; }

    public TaskReactionContainer? NegativeReactionContainer { get; set; }

    /// <summary>A designer's label.</summary>
    public string TaskName { get; set; } = string.Empty;

    /// <summary>The instruction the elephant speaks and the objective panel shows.</summary>
    public string TaskDescription { get; set; } = string.Empty;

    public Mood TaskDescriptionMood { get; set; }

    /// <summary>Sub-tasks needed; a count below 1 is logged at <see cref="Init"/> and treated as 1.</summary>
    public int SubTaskCount { get; set; } = 1;

    /// <summary>A cycled task stays active after its end and may end again.</summary>
    public bool IsCycled { get; set; }

    /// <summary>The elephant's speech; the scene's default when not set.</summary>
    public IElephantSpeech? ElephantSpeech { get; set; }

    /// <summary>The elephant's state machine; the scene's default when not set.</summary>
    public IQuestStateMachine? ElephantStateMachine { get; set; }

    public TaskEventCollector TaskEventCollector => Services.TaskEvents;

    protected QuestSceneServices Services => _services;

    protected IElephantSpeech Speech => ElephantSpeech ?? Services.Speech;

    /// <summary>Invoked when the task starts.</summary>
    public event Action? OnTaskStart;

    /// <summary>Invoked when the count is reached and the task has awards, just before they are handed out.</summary>
    public event Action? OnComplete;

    public event Action<QuestTask>? OnTaskCompleted;

    public event Action<QuestTask>? OnSubTaskCompleted;

    public event Action<QuestTask>? OnSubTaskReverted;

    public event Action? OnReactionStarted;

    /// <summary>Gathers the awards on the task's object and its active children, in hierarchy order.</summary>
    public virtual void Init()
    {
        if (SubTaskCount < 1)
        {
            Log.Warning($"[Quests] Task '{Describe()}' has a sub-task count of {SubTaskCount}; it needs 1 instead.");
            SubTaskCount = 1;
        }

        _awardList.Clear();
        SceneObject.GetComponentsInChildren(_awardList);
        _awards = _awardList.ToArray();
        GetHintPoints();
    }

    /// <summary>Called by the quest: resets the flags, raises <see cref="OnTaskStart"/>, activates the kind and its awards.</summary>
    public void ActionTaskStart()
    {
        IsCompleted = false;
        IsInProgress = true;
        IsActivated = true;
        OnTaskStart?.Invoke();
        ActivateTask();
        foreach (var award in _awards)
        {
            award.OnTaskActivated(this);
        }
    }

    public virtual void EraseData()
    {
    }

    public virtual void ActionTaskEnd()
    {
        if (!IsActivated || IsCompleted)
        {
            return;
        }

        if (!IsCycled)
        {
            IsInProgress = false;
            IsCompleted = true;
            DeactivateTask();
        }

        OnTaskCompleted?.Invoke(this);
    }

    public virtual void ActionSubTaskIncrement()
    {
        SubTaskCompletedCount++;
        OnSubTaskCompleted?.Invoke(this);
    }

    public virtual void ActionSubTaskDecrement()
    {
        SubTaskCompletedCount--;
        OnSubTaskReverted?.Invoke(this);
    }

    /// <summary>Starts a reaction routine; its first step runs inside this call. Returns its handle.</summary>
    public RoutineHandle Reaction(bool isPositive) => StartRoutine(isPositive ? PositiveRoutine() : NegativeRoutine());

    /// <summary>Stops a task that was started but is being dropped (its quest restarted): no end event, no awards.</summary>
    internal void Cancel()
    {
        if (!IsActivated)
        {
            return;
        }

        StopAllRoutines();
        var subscribed = !IsCompleted;
        IsInProgress = false;
        IsActivated = false;
        if (subscribed)
        {
            DeactivateTask();
        }
    }

    /// <summary>A hook called at the end of <see cref="Init"/>.</summary>
    protected virtual void GetHintPoints()
    {
    }

    /// <summary>The kind subscribes to its event sources.</summary>
    protected abstract void ActivateTask();

    /// <summary>The kind unsubscribes from its event sources.</summary>
    protected abstract void DeactivateTask();

    protected abstract void OnGrab(IQuestGrip grip, HandType handType);

    protected abstract void OnUngrab(IQuestGrip grip, HandType handType);

    protected abstract void OnActorSpawned(ActorBase actor);

    /// <summary>Waits until every award has been accepted: one frame first, then each frame.</summary>
    protected IEnumerator WaitForAwards()
    {
        yield return null;
        while (!AllAwardsAccepted())
        {
            yield return null;
        }
    }

    private IEnumerator PositiveRoutine()
    {
        OnReactionStarted?.Invoke();
        var done = SubTaskCompletedCount >= SubTaskCount;
        if (done)
        {
            IsInProgress = false;
        }

        yield return React(OverridePositiveReaction ? PositiveReaction : PositiveReactionContainer?.TaskReaction);
        if (!done)
        {
            yield break;
        }

        if (_awards.Length > 0)
        {
            OnComplete?.Invoke();
            foreach (var award in _awards)
            {
                if (!award.IsAccepted)
                {
                    award.GetAward(this);
                }
            }

            yield return WaitForAwards();
        }

        ActionTaskEnd();
    }

    private IEnumerator NegativeRoutine()
    {
        OnReactionStarted?.Invoke();
        var stateMachine = ElephantStateMachine ?? Services.ElephantStateMachine;
        if (stateMachine != null && stateMachine.CanChangeTo(IdleStateId))
        {
            stateMachine.ChangeState(IdleStateId);
        }

        yield return React(OverrideNegativeReaction ? NegativeReaction : NegativeReactionContainer?.TaskReaction);
        yield return Speech.SpeakPhraseCoroutine(TaskDescription, TaskDescriptionMood);
    }

    private IEnumerator React(TaskReaction? reaction)
    {
        if (reaction == null)
        {
            yield return null;
            yield break;
        }

        yield return reaction.React(Speech);
    }

    private bool AllAwardsAccepted()
    {
        foreach (var award in _awards)
        {
            if (!award.IsAccepted)
            {
                return false;
            }
        }

        return true;
    }

    private string Describe() => TaskName.Length > 0 ? TaskName : $"{SceneObject?.Name} ({GetType().Name})";
}
