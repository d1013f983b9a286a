/*
 * Each update first walks the hanging coconuts, then may grow another one. Grow claims a pooled
 * item, hangs it on a new spring joint and records it as a CocosConnected. A grab clears the
 * record's joint and overload destroys it; the next update notices either case and calls Tear. An
 * item released to its pool takes its own record out instead, without the tear sound or effect.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo;

/// <summary>
/// A palm that grows pooled coconuts on spring joints, one every <see cref="_period"/> while fewer than
/// <see cref="_maxCount"/> of its coconuts are about (hanging or fallen). A coconut tears off when it is grabbed or its
/// joint breaks: a tear sound and effect, and from then on it breaks like a bottle. Its stalk piece follows it while it hangs.
/// </summary>
public sealed class CocosSpawner : Component
{
    public BitFlags _pickupTypes;
    public Rigidbody? _rigidbody;
    public Transform? _spawnPoint;
    public float _period = 0.5f;
    public int _maxCount = 4;
    public Sound? _tearSound;
    public ParticlesTypes? _tearParticles;
    public CocosHolder[] _cocosHolders = Array.Empty<CocosHolder>();
    public float _hapticForce = 0.5f;
    public float _hapticDuration = 0.1f;
    public float _breakForce = 500f;
    public float _spring = 100f;
    public float _damper = 10f;
    public Vector2 _distanceRange = new(0.2f, 0.3f);
    public Vector3 _connectedAnchor;
    private float _timer;
    /// <summary>
    /// Coconuts that count towards the limit, hanging or fallen, until they are destroyed or
    /// inactive.
    /// </summary>
    private readonly List<PickupPoolingItem> _items = new();
    /// <summary>
    /// Hanging coconuts only, oldest first, since Grow appends.
    /// </summary>
    private readonly List<CocosConnected> _spawnedCocoses = new();

    [Inject]
    private PickupPooling _pooling = null!;

    [Inject]
    private AudioManager _audioManager = null!;

    [Inject]
    private ParticlesPooling _particlesPooling = null!;

    public IReadOnlyList<CocosConnected> Hanging => _spawnedCocoses;

    public IReadOnlyList<PickupPoolingItem> Items => _items;

    protected override void OnCreate() => _rigidbody ??= GetComponent<Rigidbody>();

    protected override void OnUpdate()
    {
        for (var k = 0; k < _spawnedCocoses.Count; k++)
        {
            // Walks from newest to oldest, so k is also the stalk piece's index and the newest
            // coconut gets piece 0. After a removal k is stepped back: with three coconuts and the
            // middle one gone at k = 1, the count is 2 and the next index is 0, so none is
            // skipped.
            var index = _spawnedCocoses.Count - 1 - k;
            var coconut = _spawnedCocoses[index];
            if (coconut.Transform == null || coconut.Transform.SceneObject.IsDestroyed)
            {
                _spawnedCocoses.RemoveAt(index);
                k--;
                continue;
            }

            var anchor = coconut.Transform.TransformPoint(_connectedAnchor);
            var rotation = coconut.Transform.Rotation;
            // A null joint means CocosConnected.Grabbed ran; a destroyed one also covers a joint
            // that broke under force.
            if (coconut.Joint == null || coconut.Joint.IsDestroyed)
            {
                Tear(coconut, anchor, rotation, k);
                _spawnedCocoses.RemoveAt(index);
                k--;
                continue;
            }

            if (k < _cocosHolders.Length)
            {
                _cocosHolders[k].UpdatePoint(anchor, rotation);
            }
        }

        // The timer stops once it reaches the period and is reset only when a growth is tried.
        // While the palm is full it stays ready, so a freed place is filled without a new wait; a
        // try that gets no item waits a whole period again.
        if (_timer < _period)
        {
            _timer += Time.DeltaTime;
            return;
        }

        _items.RemoveAll(static i => i == null || i.IsDestroyed || !i.SceneObject.ActiveInHierarchy);
        if (_items.Count >= _maxCount)
        {
            return;
        }

        _timer = 0f;
        Grow();
    }

    private void Grow()
    {
        if (!_pooling.TryGetRandom(out var item, _pickupTypes, false) || item == null)
        {
            return;
        }

        var at = _spawnPoint ?? Transform;
        item.Transform.SetParent(null, true);
        item.Transform.SetPositionAndRotation(at.Position, at.Rotation);
        item.SceneObject.SetActive(true);
        // Keeps a reclaimed item from counting twice against the limit.
        if (!_items.Contains(item))
        {
            _items.Add(item);
        }

        var root = item._pickup?.RigidbodyRoot ?? item.SceneObject.GetComponent<Rigidbody>();
        root?.MovePosition(at.Position);
        var joint = SceneObject.AddComponent<SpringJoint>();
        joint.ConnectedBody = root;
        joint.BreakForce = _breakForce;
        joint.Spring = _spring;
        joint.Damper = _damper;
        var lo = Math.Min(_distanceRange.X, _distanceRange.Y);
        var hi = Math.Max(_distanceRange.X, _distanceRange.Y);
        // Equal minimum and maximum give the spring one rest length. With the default range, a
        // random value of 0.5 gives 0.25; sorting the bounds first lets the range be entered
        // either way round.
        joint.MinDistance = lo + (GameRandom.Of(Host).Value * (hi - lo));
        joint.MaxDistance = joint.MinDistance;
        joint.EnableCollision = true;
        // Turned off so that the anchor set next is used as given. It is in the coconut's local
        // space, and OnUpdate transforms the same point to place the stalk piece.
        joint.AutoConfigureConnectedAnchor = false;
        joint.ConnectedAnchor = _connectedAnchor;
        if (_rigidbody == null)
        {
            Log.Warning($"[CocosSpawner] {SceneObject.Name}: the palm has no body; its coconuts hang from the world.");
        }

        var breakable = item.SceneObject.GetComponent<BottleCrash>();
        if (breakable != null)
        {
            // Must not break while it hangs; Tear enables it again.
            breakable.Enabled = false;
        }

        var record = new CocosConnected
        {
            Joint = joint,
            Transform = (root?.Transform ?? item.Transform),
            BreakComponent = breakable,
        };
        // The setter also subscribes the record to the grab event, which is how a grab reaches the
        // joint.
        record.PickupPoolingItem = item;
        _spawnedCocoses.Add(record);
        // Clears up when the item returns to its pool. The joint sits on the palm, not on the
        // item, so it has to be destroyed here. Removing the record at once keeps OnUpdate from
        // taking the null joint for a tear.
        item.OnRelease += () =>
        {
            if (record.Joint is { IsDestroyed: false } held)
            {
                held.Destroy();
            }

            record.Joint = null;
            record.PickupPoolingItem = null;
            _spawnedCocoses.Remove(record);
        };
    }

    /// <summary>
    /// Runs once per coconut, as the caller drops the record straight after. The holder argument is
    /// the coconut's place counted from the newest, and may lie beyond the stalk pieces.
    /// </summary>
    private void Tear(CocosConnected coconut, Vector3 anchor, Quaternion rotation, int holder)
    {
        _audioManager.PlaySound(_tearSound, anchor);
        if (_tearParticles != null)
        {
            _particlesPooling.TryPlay(_tearParticles, out _, anchor, rotation, null);
        }

        if (coconut.BreakComponent != null)
        {
            coconut.BreakComponent.Enabled = true;
        }

        // The haptic call goes through the item, so it must come before the item is cleared.
        // Clearing it unsubscribes the grab handler.
        coconut.PickupPoolingItem?._pickup?.PlayHaptic(_hapticForce, _hapticDuration);
        coconut.PickupPoolingItem = null;
        if (holder < _cocosHolders.Length)
        {
            _cocosHolders[holder].SceneObject.SetActive(false);
        }
    }
}
