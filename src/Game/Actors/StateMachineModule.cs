using Zoo.Engine;

namespace Veltrane.Actors;

/// <summary>A character's state machine: one <see cref="StateBase"/> per state id, on the module's object or below.</summary>
public class StateMachineModule : ActorModule
{
    private readonly Dictionary<ActorStates, StateBase> _states = new();
    private StateBase? _current;
    private RoutineHandle? _routine;
    private bool _collected;

    /// <summary>The state entered first (None: stay without a state until told).</summary>
    public ActorStates _firstState = ActorStates.None;

    /// <summary>Raised with (previous, current) after every change.</summary>
    public event Action<ActorStates, ActorStates>? StateChanged;

    public ActorStates CurrentStateID => _current?.StateID ?? ActorStates.None;

    public StateBase? CurrentState => _current;

    public bool CanChangeTo(ActorStates stateID)
    {
        Collect();
        return _states.TryGetValue(stateID, out var state) && state.CanEnter();
    }

    public bool IsState(params ActorStates[] stateIDs)
    {
        var current = CurrentStateID;
        foreach (var id in stateIDs)
        {
            if (id == current)
            {
                return true;
            }
        }

        return false;
    }

    public void ChangeState(ActorStates stateID)
    {
        Collect();
        if (_current != null && _current.StateID == stateID)
        {
            return;
        }

        if (!_states.TryGetValue(stateID, out var next))
        {
            Log.Error(string.Format("StateMachine There is no such stateID: {0}", stateID));
            return;
        }

        var previous = CurrentStateID;
        _routine?.Stop();
        _routine = null;

        _current?.OnExit();
        _current = next;
        next.OnEnter();
        var routine = next.StateRoutine();
        if (routine != null)
        {
            _routine = next.StartRoutine(routine);
        }

        StateChanged?.Invoke(previous, stateID);
    }

    protected override void OnInitialize()
    {
        Collect();
        if (_firstState != ActorStates.None)
        {
            ChangeState(_firstState);
        }
    }

    private void Collect()
    {
        if (_collected)
        {
            return;
        }

        _collected = true;
        foreach (var state in SceneObject.GetComponentsInChildren<StateBase>(includeInactive: true))
        {
            state.Machine = this;
            if (!_states.TryAdd(state.StateID, state))
            {
                Log.Warning($"StateMachine {Name}: a second state with id {state.StateID} is ignored.");
            }
        }
    }
}
