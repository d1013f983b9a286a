/*
 * Runs a socket task from four event sources hooked at activation: actor spawns, the socket, the
 * grabber and the pickup listener. Grab and release events switch the guide between items and
 * socket through a shared in-hand flag, while spawns and enabled pickups only refresh it. Progress
 * comes solely from the socket's attach event, and deactivation unhooks all four.
 */
using Veltrane.VR;
using Veltrane.Actors;
using Zoo.Engine;

namespace Quests;

/// <summary>
/// Put an item into a socket: the guide points at items of the category, and at the socket while such an item is
/// in the hand. Every attach that was not forced by code counts one and starts a positive reaction; the attached
/// item's category is not checked.
/// </summary>
public sealed class TaskSocket : QuestTask
{
    /// <summary>
    /// The sources actually subscribed to, kept so that deactivation detaches from the same objects
    /// even if SocketBase or a service has changed since.
    /// </summary>
    private IQuestSocket? _socket;
    private IQuestGrabber? _grabber;
    private IActorSpawnEvents? _spawns;
    private PickupListenerService? _pickups;
    private bool _itemInHand;

    public IQuestSocket? SocketBase { get; set; }

    public SocketCategory SocketCategory { get; set; }

    public bool ItemInHand => _itemInHand;

    protected override void ActivateTask()
    {
        Services.Targeter.SetTargetCategory(SocketCategory);
        _spawns = Services.ActorSpawns;
        _spawns.OnActorSpawn += OnActorSpawned;
        if (SocketBase != null)
        {
            _socket = SocketBase;
            _socket.Attached += OnAttached;
        }
        else
        {
            Log.Error($"[Quests] Socket task '{TaskName}' on '{Name}' has no socket; it cannot be completed.");
        }

        _grabber = Services.Grabber;
        _grabber.OnEndGrab += OnGrab;
        _grabber.OnEndUngrab += OnUngrab;
        _pickups = Services.PickupListener;
        _pickups.OnPickupEnabled += OnPickupEnabled;
    }

    protected override void DeactivateTask()
    {
        Services.Targeter.RemoveTarget();
        if (_spawns != null)
        {
            _spawns.OnActorSpawn -= OnActorSpawned;
        }

        if (_socket != null)
        {
            _socket.Attached -= OnAttached;
        }

        if (_grabber != null)
        {
            _grabber.OnEndGrab -= OnGrab;
            _grabber.OnEndUngrab -= OnUngrab;
        }

        if (_pickups != null)
        {
            _pickups.OnPickupEnabled -= OnPickupEnabled;
        }

        // With the fields cleared, a repeated deactivation skips every unsubscribe and only
        // removes the target.
        _spawns = null;
        _socket = null;
        _grabber = null;
        _pickups = null;
    }

    protected override void OnGrab(IQuestGrip grip, HandType handType)
    {
        if (IsCompleted)
        {
            return;
        }

        // The socketable may sit on a child of the held object; a grip without a pickup object
        // gives null and leaves the guide as it was.
        var socketable = grip.PickupObject?.GetComponentInChildren<IQuestSocketable>();
        if (socketable != null && socketable.Category == SocketCategory && SocketBase != null)
        {
            _itemInHand = true;
            Services.Targeter.RemoveTarget();
            Services.Targeter.SetTarget(SocketBase.Transform, false);
        }
    }

    protected override void OnUngrab(IQuestGrip grip, HandType handType)
    {
        if (IsCompleted)
        {
            return;
        }

        _itemInHand = false;
        Services.Targeter.SetTargetCategory(SocketCategory);
    }

    protected override void OnActorSpawned(ActorBase actor) => RetargetItems();

    private void OnPickupEnabled() => RetargetItems();

    private void RetargetItems()
    {
        // Without the in-hand check, an actor spawning while the player carries a matching item
        // would pull the guide off the socket and back to loose items.
        if (!IsCompleted && !_itemInHand)
        {
            Services.Targeter.SetTargetCategory(SocketCategory);
        }
    }

    private void OnAttached(IQuestSocketable socketable, bool force)
    {
        // An attach forced by code leaves both the count and the guide untouched, so placing an
        // item from a script brings no progress.
        if (force)
        {
            return;
        }

        ActionSubTaskIncrement();
        Reaction(true);
    }
}
