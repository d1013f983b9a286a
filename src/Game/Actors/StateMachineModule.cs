using Quests;
using Zoo.Engine;

namespace Veltrane.Actors;

/// <summary>
/// A character's state machine: the <see cref="StateBase"/> components of its tree by id, the current and the previous
/// state, and <see cref="ChangeState"/>, the only way to switch. There is no transition table. The quest layer
/// drives it by state id through <see cref="IQuestStateMachine"/>.
/// </summary>
public class StateMachineModule : ActorModule, IQuestStateMachine
{
    /// <summary>Entered at initialisation when no state is current.</summary>
    public ActorStates _firstState = ActorStates.None;

    private ActorStates _currentStateID = ActorStates.None;
    private ActorStates _previousStateID = ActorStates.None;
    private StateBase? _currentState;
    private StateBase? _previousState;
    private Dictionary<ActorStates, StateBase>? _states;
    private readonly List<StateBase> _collected = new();
    private bool _isInitialized;
    private RoutineHandle _routine;

    /// <summary>Raised with (previous id, current id) at the end of every effective change.</summary>
    public event Action<ActorStates, ActorStates>? StateChanged;

    public ActorStates CurrentStateID => _currentStateID;

    public ActorStates PreviousStateID => _previousStateID;

    public StateBase? CurrentState => _currentState;

    public StateBase? PreviousState => _previousState;

    public override void InitializeModule()
    {
        TryInitializeStateMachine();
        if (_currentStateID == ActorStates.None)
        {
            ChangeState(_firstState);
        }
    }

    public bool CanChangeTo(ActorStates stateID)
    {
        TryInitializeStateMachine();
        return _states!.TryGetValue(stateID, out var state) && state.CanEnter;
    }

    public bool IsState(params ActorStates[] stateIDs) => Contains(stateIDs, _currentStateID);

    public bool IsPreviousState(params ActorStates[] stateIDs) => Contains(stateIDs, _previousStateID);

    public void ChangeState(ActorStates stateID)
    {
        TryInitializeStateMachine();
        if (stateID == _currentStateID)
        {
            return;
        }

        if (!_states!.TryGetValue(stateID, out var next))
        {
            Log.Error(string.Format("StateMachine There is no such stateID: {0}", stateID));
            return;
        }

        _previousState = _currentState;
        _previousStateID = _currentStateID;
        if (_currentState != null)
        {
            _routine.Stop();
            _routine = default;
            _currentState.OnEndState();
            _currentState = null;
            _currentStateID = ActorStates.None;
        }

        next.OnStartState();
        _currentState = next;
        _currentStateID = stateID;

        // The routine's first stretch runs inside this call, before the event. Its handle is recorded before that
        // stretch runs, so a change made from inside it stops this routine and records the next state's own.
        if (SceneObject.ActiveInHierarchy)
        {
            StartRoutine(next.StepByStep(), out _routine);
        }
        else
        {
            _routine = default;
        }

        StateChanged?.Invoke(_previousStateID, _currentStateID);
    }

    /// <summary>Enters the state; when it is the current one, ends it first and enters it again with a new routine.</summary>
    public void EnterFresh(ActorStates stateID)
    {
        TryInitializeStateMachine();
        if (stateID == _currentStateID && _currentState != null && _states!.ContainsKey(stateID))
        {
            _routine.Stop();
            _routine = default;
            _currentState.OnEndState();
            _currentState = null;
            _currentStateID = ActorStates.None;
        }

        ChangeState(stateID);
    }

    /// <summary>Collects the states once: those on this object and its switched-on descendants, in hierarchy order.</summary>
    public void TryInitializeStateMachine()
    {
        if (_isInitialized)
        {
            return;
        }

        _isInitialized = true;
        _states = new Dictionary<ActorStates, StateBase>();
        ActorHierarchy.Collect(SceneObject, _collected);
        foreach (var state in _collected)
        {
            if (!_states.TryAdd(state.StateID, state))
            {
                Log.Warning($"StateMachine {Name}: a second state with id {state.StateID} is ignored.");
                continue;
            }

            state.StateMachine = this;
            state.OnInitializeState();
        }
    }

    protected override void OnUpdate() => _currentState?.OnUpdateState();

    // The held state stays current without its end; its routine stops and the handle stays recorded.
    protected override void OnDisable() => _routine.Stop();

    protected override void OnDestroy()
    {
        if (!_isInitialized)
        {
            return;
        }

        foreach (var state in _states!.Values)
        {
            state.OnDestroyState();
        }
    }

    bool IQuestStateMachine.IsState(int stateId) => _currentStateID == (ActorStates)stateId;

    bool IQuestStateMachine.CanChangeTo(int stateId) => CanChangeTo((ActorStates)stateId);

    void IQuestStateMachine.ChangeState(int stateId) => ChangeState((ActorStates)stateId);

    private static bool Contains(ActorStates[] ids, ActorStates id)
    {
        foreach (var candidate in ids)
        {
            if (candidate == id)
            {
                return true;
            }
        }

        return false;
    }
}
