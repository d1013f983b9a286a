/*
 * Calls its subscribers before accepting, so a throwing handler skips the acceptance; with no
 * subscribers it accepts at once.
 */
namespace Quests;

/// <summary>Invokes its event when handed out.</summary>
public sealed class EventAward : TaskAward
{
    public event Action? OnTaskComplete;

    public override void Init(QuestTask task)
    {
    }

    public override void EraseData()
    {
    }

    public override void GetAward(QuestTask task)
    {
        OnTaskComplete?.Invoke();
        IsAccepted = true;
    }
}
