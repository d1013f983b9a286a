/*
 * Keeps a record of socket contents and refills sockets from it. While enabled, each
 * OnSetupSockets event rebuilds the record; ReattachSockets later compares it with what the
 * sockets hold and attaches a pooled item of the same kind where the recorded one is gone.
 */
using System.Numerics;
using _Sources.Scripts.Interaction;
using Veltrane.Actors;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>Remembers what each equipped socket held at the last loadout and gives lost equipment back from the pool.</summary>
public sealed class SocketReattacher : ActorModule
{
    // Made once: subscribed again at every enable.
    private Action<SocketPickupPair[]>? _onSetupSocketsHandler;

    /// <summary>
    /// Stays null until the first loadout or the first read of SocketPairs.
    /// </summary>
    private Dictionary<SocketBase, Socketable>? _socketPairs;

    [Inject]
    private SocketModule _socketModule = null!;

    // A scene without a pickup pool has nothing to give back from.
    [Inject]
    private PickupPooling? _pickupPooling = null;

    private bool _reportedNoPool;

    public IReadOnlyDictionary<SocketBase, Socketable> SocketPairs => _socketPairs ??= new();

    public override void InitializeModule()
    {
    }

    protected override void OnEnable() => _socketModule.OnSetupSockets += _onSetupSocketsHandler ??= OnSetupSockets;

    protected override void OnDisable() => _socketModule.OnSetupSockets -= _onSetupSocketsHandler;

    public void OnSetupSockets(SocketPickupPair[] pairs)
    {
        _socketPairs ??= new();
        // Drops sockets of the previous loadout, so they are not refilled later.
        _socketPairs.Clear();
        foreach (var pair in pairs)
        {
            foreach (var socket in pair.Sockets)
            {
                if (socket != null && socket.IsAttached)
                {
                    // Only the first item in a socket is remembered; empty sockets get no entry.
                    _socketPairs[socket] = socket.Socketables[0];
                }
            }
        }
    }

    public void ReattachSockets()
    {
        if (_socketPairs == null)
        {
            return;
        }

        if (_pickupPooling == null)
        {
            if (!_reportedNoPool)
            {
                _reportedNoPool = true;
                Log.Warning($"[SocketReattacher] {Name}: no pickup pool in the scene; lost equipment is not given back");
            }

            return;
        }

        // Walks a copy of the keys because the loop writes to the dictionary.
        foreach (var socket in _socketPairs.Keys.ToArray())
        {
            var had = _socketPairs[socket];
            // The kind is read from the lost item itself, even when it is inactive.
            if (Holds(socket, had) || had.SceneObject.GetComponentInParent<PickupPoolingItem>(includeInactive: true) is not { } kind)
            {
                continue;
            }

            // If the pool yields nothing, the old entry stays and the next call tries again.
            if (_pickupPooling.TryGet(kind.ItemType, out var item, true) && item?.Socketable is { } fresh)
            {
                socket.ForceAttach(fresh);
                // The replacement becomes the recorded item; otherwise the next call would find
                // the old one missing and attach another.
                _socketPairs[socket] = fresh;
            }
        }
    }

    private static bool Holds(SocketBase socket, Socketable socketable)
    {
        foreach (var held in socket.Socketables)
        {
            if (held == socketable)
            {
                return true;
            }
        }

        return false;
    }
}
