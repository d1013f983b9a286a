using GeneralTools;
using Quests;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo;

/// <summary>
/// On a character with grabbable body parts (the elephant's trunk): the player grabbing or letting go of one of them
/// while the character is idle is reported as <c>OnGrabActor</c> / <c>OnDropActor</c>; in any other state nothing.
/// </summary>
public sealed class TaskGrabActorListener : Component
{
    private readonly List<IQuestGrabbable> _subscribed = new();

    // Characters walk scenes without quests as well (showcases, rigs): there nothing listens and nothing is reported.
    [Inject]
    private TaskEventCollector? _taskEventCollector;

    /// <summary>The character's kind; when unset, the kind of the pooled character this listener sits on.</summary>
    public ActorTypes? ActorType { get; set; }

    public ActorBase? Actor { get; set; }

    public IQuestStateMachine? StateMachine { get; set; }

    /// <summary>The character's grabbable body parts.</summary>
    public List<IQuestGrabbable> Pickups { get; } = new();

    public TaskEventCollector? TaskEventCollector
    {
        get => _taskEventCollector;
        set => _taskEventCollector = value;
    }

    protected override void OnEnable()
    {
        foreach (var pickup in Pickups)
        {
            if (pickup != null)
            {
                pickup.OnGrabEvent += OnGrab;
                pickup.OnDropEvent += OnDrop;
                _subscribed.Add(pickup);
            }
        }
    }

    protected override void OnDisable()
    {
        foreach (var pickup in _subscribed)
        {
            pickup.OnGrabEvent -= OnGrab;
            pickup.OnDropEvent -= OnDrop;
        }

        _subscribed.Clear();
    }

    private void OnGrab()
    {
        if (IsIdle(out var kind, out var actor))
        {
            TaskEventCollector?.RaiseGrabActor(kind, actor);
        }
    }

    private void OnDrop()
    {
        if (IsIdle(out var kind, out var actor))
        {
            TaskEventCollector?.RaiseDropActor(kind, actor);
        }
    }

    private bool IsIdle(out ActorTypes kind, out ActorBase actor)
    {
        actor = (Actor ?? GetComponentInParent<ActorBase>())!;
        kind = (ActorType ?? GetComponentInParent<ActorPoolingItem>(includeInactive: true)?.ItemType)!;
        return actor != null && kind != null && StateMachine != null && StateMachine.IsState(QuestTask.IdleStateId);
    }
}
