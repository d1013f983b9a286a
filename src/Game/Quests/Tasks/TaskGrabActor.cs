using System.Collections;
using GeneralTools;
using Quests;
using Veltrane.Actors;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Zoo;

/// <summary>
/// Take up the elephant's trunk and let go while it stands idle: each drop after a first grab counts, and the last
/// one ends the task at once while the praise still plays. Until then the elephant's head glows softly.
/// </summary>
public sealed class TaskGrabActor : QuestTask
{
    /// <summary>The shader float of the head's glow.</summary>
    public const string SHIT_WEIGHT = "_ShitWeight";

    private float _shineRange = 0.5f;
    private float _shineSpeed = 2f;
    private bool _grabFlag;
    private RoutineHandle _shine;
    private IQuestHeadGlow? _bodyReferences;
    private TaskEventCollector? _hub;

    /// <summary>The glow's peak value.</summary>
    public float ShineRange
    {
        get => _shineRange;
        set => _shineRange = value;
    }

    /// <summary>The glow's speed: a period of 2 / speed seconds.</summary>
    public float ShineSpeed
    {
        get => _shineSpeed;
        set => _shineSpeed = value;
    }

    /// <summary>The character whose head glows while the task runs; nothing glows without one.</summary>
    public IQuestHeadGlow? BodyReferences
    {
        get => _bodyReferences;
        set => _bodyReferences = value;
    }

    public bool GrabFlag => _grabFlag;

    /// <summary>Whether the glow routine runs.</summary>
    public bool IsShining => _shine.IsValid;

    protected override void ActivateTask()
    {
        StopShine();
        _shine = StartRoutine(TrunkShine());
        _hub = TaskEventCollector;
        _hub.OnGrabActor += OnGrabActor;
        _hub.OnDropActor += OnDropActor;
    }

    protected override void DeactivateTask()
    {
        if (_hub != null)
        {
            _hub.OnGrabActor -= OnGrabActor;
            _hub.OnDropActor -= OnDropActor;
            _hub = null;
        }
    }

    protected override void OnGrab(IQuestGrip grip, HandType handType)
    {
    }

    protected override void OnUngrab(IQuestGrip grip, HandType handType)
    {
    }

    protected override void OnActorSpawned(ActorBase actor)
    {
    }

    protected override void OnDestroy()
    {
        StopShine();
        base.OnDestroy();
    }

    private void OnGrabActor(ActorTypes kind, ActorBase actor) => _grabFlag = true;

    private void OnDropActor(ActorTypes kind, ActorBase actor)
    {
        if (!_grabFlag)
        {
            return;
        }

        ActionSubTaskIncrement();
        if (SubTaskCompletedCount >= SubTaskCount)
        {
            Reaction(true);
            ActionTaskEnd();
        }
    }

    private IEnumerator TrunkShine()
    {
        var start = Time.Time;
        yield return null;
        while (IsInProgress)
        {
            var x = (Time.Time - start) * _shineSpeed;
            var pingPong = 1f - MathF.Abs((x % 2f) - 1f);
            SetGlow(_shineRange * pingPong);
            yield return null;
        }

        SetGlow(0f);
        _shine = default;
    }

    private void StopShine()
    {
        if (_shine.IsValid)
        {
            _shine.Stop();
            _shine = default;
            SetGlow(0f);
        }
    }

    private void SetGlow(float value) => _bodyReferences?.SetHeadGlow(SHIT_WEIGHT, value);
}
