using GeneralTools;

namespace Quests;

/// <summary>
/// Take things out of an area: each matching agent leaving a listed area counts one, entering lowers the count.
/// The task ends at once when the count is reached: no reaction, no awards. Agents already inside when the task
/// starts count only when they leave. An agent entering lowers the count only while something is counted out, so
/// the count never drops below zero: a task that becomes active before the distance checks have first reported
/// the agents already inside (a restart straight into this quest) still counts each of them once it leaves.
/// </summary>
public sealed class TaskRemoveFromArea : AreaTask
{
    protected override void OnEnter(DistanceCheckAgent agent, DistanceCheckArea area)
    {
        if (Matches(agent, area) && SubTaskCompletedCount > 0)
        {
            ActionSubTaskDecrement();
        }
    }

    protected override void OnLeave(DistanceCheckAgent agent, DistanceCheckArea area)
    {
        if (Matches(agent, area))
        {
            ActionSubTaskIncrement();
        }

        if (SubTaskCompletedCount >= SubTaskCount)
        {
            ActionTaskEnd();
        }
    }

    private bool Matches(DistanceCheckAgent agent, DistanceCheckArea area) => IsListedAgent(agent) && IsListedArea(area);
}
