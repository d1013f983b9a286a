using System.Numerics;
using Quests;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo;

/// <summary>On a character: reports every hit of one body part's receivers by a pooled item as <c>OnHitActorBone</c>.</summary>
public sealed class TaskHitBodyPartListenerModule : Component
{
    // Made once: the character subscribes at every arrival.
    private Action<SceneObject?, Vector3, Vector3, float>? _onHitHandler;

    private readonly List<IQuestHitReceiver> _subscribed = new();

    // Characters walk scenes without quests as well (showcases, rigs): there nothing listens and nothing is reported.
    [Inject]
    private TaskEventCollector? _taskEventCollector;

    /// <summary>The raw receivers of the body part (not the aggregate).</summary>
    public List<IQuestHitReceiver> HitRecievers { get; } = new();

    /// <summary>The humanoid bone id this listener reports.</summary>
    public int Bone { get; set; }

    public ActorBase? Actor { get; set; }

    public TaskEventCollector? TaskEventCollector
    {
        get => _taskEventCollector;
        set => _taskEventCollector = value;
    }

    protected override void OnEnable()
    {
        foreach (var receiver in HitRecievers)
        {
            if (receiver != null)
            {
                receiver.OnHit += _onHitHandler ??= OnHit;
                _subscribed.Add(receiver);
            }
        }
    }

    protected override void OnDisable()
    {
        foreach (var receiver in _subscribed)
        {
            receiver.OnHit -= _onHitHandler;
        }

        _subscribed.Clear();
    }

    private void OnHit(SceneObject? source, Vector3 point, Vector3 impulse, float impulseTrigger)
    {
        var actor = Actor ?? GetComponentInParent<ActorBase>();
        if (PooledKind.Of(source) is { } kind && actor != null)
        {
            TaskEventCollector?.RaiseHitActorBone(kind, actor, Bone);
        }
    }
}
