using Zoo.Engine;

namespace Quests;

/// <summary>
/// Base of a task's awards, placed on the task's object or below it. A task ends only once every award's
/// <see cref="IsAccepted"/> is true.
/// </summary>
public abstract class TaskAward : Component
{
    /// <summary>False at creation; set once the award has been taken, never reset.</summary>
    public bool IsAccepted { get; set; }

    public abstract void Init(QuestTask task);

    public abstract void EraseData();

    /// <summary>Hands the award out.</summary>
    public abstract void GetAward(QuestTask task);

    /// <summary>Called when the award's task starts.</summary>
    public virtual void OnTaskActivated(QuestTask task)
    {
    }
}
