/*
 * Hands out eggs from a held tray and refills it over time. Use frees the holding hand, hides a
 * display egg that is still present and puts a pooled egg at its pose in a hand; OnUpdate later
 * brings hidden display eggs back. Both share _usedEggs, so an egg's flag and its object's active
 * state must change together.
 */
using System.Numerics;
using _Sources.Scripts.Interaction;
using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.VR;

/// <summary>
/// A tray of eggs held like an item: using it puts the tray down and gives the same hand the egg nearest the hand, a
/// pooled egg in place of the tray's display egg. With <see cref="_respawn"/> one taken egg comes back every period.
/// </summary>
public sealed class EggTray : Component, IUsableItem
{
    public GripBase? _mainGrip;
    public GripBase? _eggGrip;
    public PickupTypes? _eggType;
    public Transform[] _eggs = Array.Empty<Transform>();
    public bool _respawn = true;
    public float _respawnPeriod = 5f;
    /// <summary>
    /// Keyed by the display egg's transform; a missing key reads as not taken, so AvailableEggs
    /// counts such eggs as present.
    /// </summary>
    private readonly Dictionary<Transform, bool> _usedEggs = new();
    private float _respawnTimer;

    [Inject]
    private IHandsGrabber _handsGrabber = null!;

    [Inject]
    private PickupPooling _pickupPooling = null!;

    public int AvailableEggs => _eggs.Count(e => !_usedEggs.GetValueOrDefault(e));

    public void Use()
    {
        // Read before the drop, because the grab at the end needs the hand that held the tray.
        var hand = _mainGrip?.HandType ?? HandType.None;
        _handsGrabber.Drop(hand);
        var p = _handsGrabber.HandGoalRight?.Position ?? Transform.Position;
        Transform? nearest = null;
        var best = float.MaxValue;
        foreach (var egg in _eggs)
        {
            if (_usedEggs.GetValueOrDefault(egg))
            {
                continue;
            }

            var d = Vector3.DistanceSquared(egg.Position, p);
            if (d < best)
            {
                best = d;
                nearest = egg;
            }
        }

        if (nearest == null)
        {
            return;
        }

        _usedEggs[nearest] = true;
        nearest.SceneObject.SetActive(false);
        if (_eggType != null && _pickupPooling.TryGet(_eggType, out var egg2, true) && egg2 != null)
        {
            egg2.Transform.SetParent(null, true);
            egg2.Transform.Position = nearest.Position;
            egg2.Transform.Rotation = nearest.Rotation;
            _handsGrabber.Grab(egg2.Pickup?.MainGrip, hand == HandType.None ? HandType.Right : hand);
        }
    }

    protected override void OnStart()
    {
        _mainGrip ??= GetComponent<Pickup>()?.MainGrip;
        _eggGrip?.SceneObject.SetActive(false);
        foreach (var egg in _eggs)
        {
            _usedEggs[egg] = false;
        }
    }

    protected override void OnUpdate()
    {
        if (!_respawn)
        {
            return;
        }

        // The timer runs even while no egg is missing, so a taken egg waits only for the rest of
        // the current cycle: with a period of 5, one taken 4 seconds in comes back about 1 second
        // later.
        if (_respawnTimer < _respawnPeriod)
        {
            _respawnTimer += Time.DeltaTime;
            return;
        }

        _respawnTimer = 0f;
        // Eggs return in array order, not in the order they were taken.
        foreach (var egg in _eggs)
        {
            if (_usedEggs.GetValueOrDefault(egg))
            {
                _usedEggs[egg] = false;
                egg.SceneObject.SetActive(true);
                return;
            }
        }
    }
}
