using Quests;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo;

/// <summary>
/// On a character: any unforced removal of a pooled item from one of its sockets (the player pulling it out of a
/// hand, hat or mask, with the hand or with its reach) is reported as <c>OnStealItemFromActor</c>; removals forced by
/// the game are not.
/// </summary>
public sealed class TaskStealItemListenerModule : Component
{
    // Made once: the character subscribes at every arrival.
    private Action<IQuestSocketable>? _onUnattachedHandler;

    private readonly List<IQuestSocket> _subscribed = new();

    // Characters walk scenes without quests as well (showcases, rigs): there nothing listens and nothing is reported.
    [Inject]
    private TaskEventCollector? _taskEventCollector;

    /// <summary>The character's body; its sockets are heard. Found on the object or its parents when not set.</summary>
    public IQuestActorBody? BodyReferences { get; set; }

    public TaskEventCollector? TaskEventCollector
    {
        get => _taskEventCollector;
        set => _taskEventCollector = value;
    }

    protected override void OnEnable()
    {
        var body = BodyReferences ?? GetComponentInParent<IQuestActorBody>();
        if (body == null)
        {
            return;
        }

        foreach (var socket in body.Sockets)
        {
            if (socket != null)
            {
                socket.Unattached += _onUnattachedHandler ??= OnUnattached;
                _subscribed.Add(socket);
            }
        }
    }

    protected override void OnDisable()
    {
        foreach (var socket in _subscribed)
        {
            socket.Unattached -= _onUnattachedHandler;
        }

        _subscribed.Clear();
    }

    private void OnUnattached(IQuestSocketable socketable)
    {
        // The game's own releases are no theft; the player's hand reaching for a worn item is.
        if (socketable == null || (socketable.IsForceUnattached && !socketable.IsPulledByHand))
        {
            return;
        }

        if (PooledKind.Of(socketable.SceneObject) is { } kind)
        {
            TaskEventCollector?.RaiseStealItemFromActor(kind);
        }
    }
}
