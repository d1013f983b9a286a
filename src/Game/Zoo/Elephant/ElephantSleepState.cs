/*
 * Puts the elephant to sleep and wakes it through two event handlers that only request state
 * changes. When quests become unavailable the state machine is asked for Sleep, and when the quest
 * timer completes it is asked for Idle. The visible effects live in OnStartState and OnEndState,
 * which must stay paired: what the first shuts, starts or holds, the second reopens, stops or
 * releases.
 */
using Quests;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Rendering;

/// <summary>The elephant sleeps while the quest cooldown runs: eyes shut, sleep particles, the trunk taking nothing.</summary>
public class ElephantSleepState : StateBase
{
    public int _sleepState = ElephantFields.States.SLEEP;
    public ParticleSystem? _sleepParticle;

    [Inject]
    private QuestTimerService _questTimerService = null!;

    [Inject]
    private NewQuestSystem _newQuestSystem = null!;

    [Inject]
    private StateMachineModule _stateMachine = null!;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private EmotionsModule _emotionsModule = null!;

    [Inject]
    private BodyReferencesModule _bodyReferencesModule = null!;

    /// <summary>
    /// True between OnEnable and OnDisable, so the handlers are removed only after they were added.
    /// </summary>
    private bool _listening;

    public override ActorStates StateID => ActorStates.Sleep;

    public override void OnInitializeState()
    {
    }

    public override void OnDestroyState()
    {
    }

    protected override void OnEnable()
    {
        _sleepParticle?.Stop(true, true);
        _listening = true;
        _newQuestSystem.OnQuestsUnavailable += OnTimerStart;
        _questTimerService.OnTimerComplete += TimerComplete;
    }

    protected override void OnDisable()
    {
        if (_listening)
        {
            _listening = false;
            _newQuestSystem.OnQuestsUnavailable -= OnTimerStart;
            _questTimerService.OnTimerComplete -= TimerComplete;
        }
    }

    public void OnTimerStart()
    {
        // A repeated signal during sleep is ignored, so it requests no second change to Sleep.
        if (!_stateMachine.IsState(ActorStates.Sleep))
        {
            _stateMachine.ChangeState(ActorStates.Sleep);
        }
    }

    public void TimerComplete() => _stateMachine.ChangeState(ActorStates.Idle);

    public override void OnStartState()
    {
        var trunk = _bodyReferencesModule.LeftHandSocket;
        if (trunk != null)
        {
            // Attaching is barred before the release, so the socket is already closed when the
            // held item leaves it.
            trunk.CanAttach = false;
            trunk.ForceUnattach(false);
        }

        _sleepParticle?.Play();
        _animatorModule.CrossFadeInFixedTime(_sleepState, 0.2f, false, -1);
        // The infinite duration sets no end to the shut eyes; OnEndState replaces the emotion with
        // None.
        _emotionsModule.ChangeEmotion(FaceBlendshapes.ForceEyeClose, float.PositiveInfinity, 2f);
    }

    public override void OnUpdateState()
    {
    }

    public override void OnEndState()
    {
        if (_bodyReferencesModule.LeftHandSocket != null)
        {
            _bodyReferencesModule.LeftHandSocket.CanAttach = true;
        }

        _sleepParticle?.Stop();
        _emotionsModule.ChangeEmotion(FaceBlendshapes.None, 0f, 2f);
    }
}
