namespace Veltrane.Actors;

/// <summary>Walks with its gaze active; behaves as the idle state.</summary>
public class ActorDemoWalkState : ActorDemoIdleState
{
    public override ActorStates StateID => ActorStates.Walk;
}
