using System.Numerics;
using Interaction;
using VLQ;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>
/// Deals a character a random loadout of pooled items into its body sockets at each spawn, gives them back to their
/// pools at despawn and, with <see cref="_useCulling"/>, hides the carried items while the character is unseen.
/// </summary>
public class SocketModule : ActorModule
{
    // Made once: the character subscribes at every arrival.
    private Action<ActorCullingEvent>? _onCullingHandler;

    public SocketPickupPair[] _socketPickupPairs = Array.Empty<SocketPickupPair>();
    public bool _useCulling = true;

    [Inject]
    private PickupPooling? _pickupPooling = null;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private ActorCullingModule _cullingModule = null!;

    // A character scene without quests has no task targets: the loadout then draws its items without favouring a quest's kinds.
    [Inject]
    private ActorTaskTargets? _actorTaskTargets = null;

    private bool _subscribed;

    public event Action<SocketPickupPair[]>? OnSetupSockets;

    public SocketPickupPair[] SocketPickupPairs => _socketPickupPairs;

    public override void InitializeModule()
    {
    }

    /// <summary>The number of attempts of a group: 1 to max(count, sockets) − 1, or 1 when that maximum is 1.</summary>
    public static int AttemptCount(SocketPickupPair pair)
    {
        var max = Math.Max(pair.MaxSocketableCount, pair.Sockets.Length);
        return max <= 1 ? 1 : Utilities.RandomBetween((1, max));
    }

    public void SetupSockets()
    {
        foreach (var pair in _socketPickupPairs)
        {
            if (pair.Sockets.Length == 0)
            {
                continue;
            }

            var maskPlaced = false;
            var headItemPlaced = false;
            var attempts = AttemptCount(pair);
            for (var attempt = 0; attempt < attempts; attempt++)
            {
                var include = pair.PickupTypes;
                var targets = _actorTaskTargets != null && _actorTaskTargets.CanUseTargetPickupTypes()
                    ? pair.PickupTypes & _actorTaskTargets.TargetPickupTypes : default;
                if (_actorTaskTargets != null && targets.GetSetBitIndices().Count > 0)
                {
                    include = targets;
                }
                else if (Random.Range(0, pair.Chance) != 0)
                {
                    continue;
                }

                if (_pickupPooling == null || !_pickupPooling.TryGetRandom(out var item, include, true) || item == null)
                {
                    break;
                }

                if (item.Socketable == null)
                {
                    // An item that cannot sit in a socket goes straight back, so none is left standing in the zoo.
                    _pickupPooling.Release(item.ItemType, item);
                    item.SceneObject.SetActive(false);
                    break;
                }

                var socket = FindUsable(pair);
                var refused = false;
                if (socket != null)
                {
                    switch (item.Socketable.Category)
                    {
                        case SocketCategory.Hat or SocketCategory.Glasses or SocketCategory.Mouth or SocketCategory.Nose:
                            refused = maskPlaced;
                            headItemPlaced |= !refused;
                            break;
                        case SocketCategory.Mask:
                            refused = headItemPlaced;
                            maskPlaced |= !refused;
                            break;
                    }
                }

                if (socket == null || refused)
                {
                    _pickupPooling.Release(item.ItemType, item);
                    continue;
                }

                var root = _animatorModule.Root;
                item.Transform.Position = root.TransformPoint(new Vector3(0f, 0f, 0.1f));
                item.Transform.Rotation = root.Rotation;
                socket.ForceAttach(item.Socketable);
            }
        }

        OnSetupSockets?.Invoke(_socketPickupPairs);
    }

    public void ReleaseSockets()
    {
        foreach (var socket in _bodyReferences.Sockets)
        {
            if (!socket.IsAttached)
            {
                continue;
            }

            var items = socket.Socketables.ToArray();
            socket.ForceUnattach(true);
            foreach (var item in items)
            {
                item.SceneObject.SetActive(false);
            }
        }
    }

    /// <summary>Shows or hides every carried item; shown items snap back into their sockets.</summary>
    public void UpdateVisibility(bool visible)
    {
        foreach (var socket in _bodyReferences.Sockets)
        {
            if (!socket.IsAttached)
            {
                continue;
            }

            foreach (var item in socket.Socketables)
            {
                item.SetActivity(visible);
            }

            if (visible)
            {
                socket.ForceMoveToAttachPoint();
            }
        }
    }

    protected override void OnEnable()
    {
        if (_useCulling && !_subscribed)
        {
            _cullingModule.OnCullingStateChanged += _onCullingHandler ??= OnCulling;
            OnSetupSockets += OnSetup;
            _subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribed)
        {
            _cullingModule.OnCullingStateChanged -= _onCullingHandler;
            OnSetupSockets -= OnSetup;
            _subscribed = false;
        }
    }

    private void OnCulling(ActorCullingEvent e)
    {
        if (e.hasBecomeVisible || e.hasBecomeInvisible)
        {
            UpdateVisibility(e.hasBecomeVisible);
        }
    }

    private void OnSetup(SocketPickupPair[] pairs)
    {
        if (!_cullingModule.IsVisible)
        {
            UpdateVisibility(false);
        }
    }

    // The first free socket from a random start; a hand is not usable while the other hand holds something.
    private SocketBase? FindUsable(SocketPickupPair pair)
    {
        var left = _bodyReferences.LeftHandSocket;
        var right = _bodyReferences.RightHandSocket;
        var start = Random.Range(0, pair.Sockets.Length);
        for (var k = 0; k < pair.Sockets.Length; k++)
        {
            var socket = pair.Sockets[(start + k) % pair.Sockets.Length];
            if (socket == null || socket.IsAttached)
            {
                continue;
            }

            if ((socket == right && left is { IsAttached: true }) || (socket == left && right is { IsAttached: true }))
            {
                continue;
            }

            return socket;
        }

        return null;
    }
}
