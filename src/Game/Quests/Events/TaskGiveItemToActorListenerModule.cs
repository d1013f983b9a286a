using Quests;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo;

/// <summary>
/// On a character: a pooled item put into one of the listed sockets by anyone but the game (a forced attach) is
/// reported as <c>OnGiveItemToActor</c> with the kind of socket these stand for.
/// </summary>
public sealed class TaskGiveItemToActorListenerModule : Component
{
    // Made once: the character subscribes at every arrival.
    private Action<IQuestSocketable, bool>? _onAttachedHandler;

    private readonly List<IQuestSocket> _subscribed = new();

    // Characters walk scenes without quests as well (showcases, rigs): there nothing listens and nothing is reported.
    [Inject]
    private TaskEventCollector? _taskEventCollector;

    public List<IQuestSocket> Sockets { get; } = new();

    public TaskGiveItemSocket SocketType { get; set; }

    public TaskEventCollector? TaskEventCollector
    {
        get => _taskEventCollector;
        set => _taskEventCollector = value;
    }

    protected override void OnEnable()
    {
        foreach (var socket in Sockets)
        {
            if (socket != null)
            {
                socket.Attached += _onAttachedHandler ??= OnAttached;
                _subscribed.Add(socket);
            }
        }
    }

    protected override void OnDisable()
    {
        foreach (var socket in _subscribed)
        {
            socket.Attached -= _onAttachedHandler;
        }

        _subscribed.Clear();
    }

    private void OnAttached(IQuestSocketable socketable, bool force)
    {
        if (force || socketable == null)
        {
            return;
        }

        if (PooledKind.Of(socketable.SceneObject) is { } kind)
        {
            TaskEventCollector?.RaiseGiveItemToActor(kind, SocketType);
        }
    }
}
