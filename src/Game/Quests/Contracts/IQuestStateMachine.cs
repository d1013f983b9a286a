namespace Quests;

/// <summary>The elephant's state machine as tasks and listeners use it (state ids: Idle 1, Knockout 2).</summary>
public interface IQuestStateMachine
{
    bool IsState(int stateId);

    bool CanChangeTo(int stateId);

    void ChangeState(int stateId);
}
