using System.Collections;
using System.Numerics;
using GeneralTools;
using Veltrane.VR;
using Veltrane.VR.Locomotion;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo;

/// <summary>
/// Keeps up to <see cref="_maxCount"/> bugs about: once a frame, while fewer are out, one more is taken from the
/// pickup pool and placed at a spawn point the player is not looking toward (a random one first, then the next ones
/// in turn). Only kinds whose pooled template is a bug count and spawn; flying bugs are bound to the zones of the
/// last <see cref="BugBound"/> naming their kind.
/// </summary>
public sealed class BugsLifecycle : Component
{
    public BitFlags _includedBugTypes = BitFlags.FromChunks(ulong.MaxValue, ulong.MaxValue, ulong.MaxValue, ulong.MaxValue);
    public int _maxCount = 12;
    public BugBound[] _bugBounds = Array.Empty<BugBound>();
    public Transform[] _spawnPoints = Array.Empty<Transform>();

    private int _counter;
    private BitFlags _bugTypes;
    private bool _warnedNoPoint;

    [Inject]
    private PickupPooling _pooling = null!;

    [Inject]
    private ILocomotion _playerLocomotion = null!;

    /// <summary>Bugs spawned so far.</summary>
    public int Counter => _counter;

    /// <summary>The kinds counted and spawned: those of <see cref="_includedBugTypes"/> whose template is a bug.</summary>
    public BitFlags BugTypes => _bugTypes;

    /// <summary>Takes a bug of <paramref name="include"/> from the pool and places it behind the player; null when none is free or no point qualifies.</summary>
    public PickupPoolingItem? TrySpawn(BitFlags include, ref int counter)
    {
        if (!_pooling.TryGetRandom(out var item, include, false) || item == null)
        {
            return null;
        }

        var count = _spawnPoints.Length;
        if (count > 0)
        {
            var head = _playerLocomotion.Rig.Head;
            var start = GameRandom.Of(Host).Range(0, count);
            for (var i = 0; i < count; i++)
            {
                var point = _spawnPoints[(start + i) % count];
                var d = point.Position - head.Position;
                d = d.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
                if (Vector3.Dot(head.Forward, d) <= 0f)
                {
                    item.Transform.SetParent(null, true);
                    item.Transform.SetPositionAndRotation(point.Position, point.Rotation);
                    if (item.Pickup?.Rigidbody is { } body)
                    {
                        body.Position = point.Position;
                        body.Rotation = point.Rotation;
                        body.Velocity = Vector3.Zero;
                    }

                    item.SceneObject.SetActive(true);
                    counter++;
                    return item;
                }
            }
        }

        if (!_warnedNoPoint)
        {
            _warnedNoPoint = true;
            Log.Warning($"[BugsLifecycle] No bug spawn point lies behind the player ({count} points); the bug goes back to its pool and the next frame tries again.");
        }

        _pooling.Release(item.ItemType, item);
        return null;
    }

    protected override void OnStart() => StartRoutine(Keep());

    // The included kinds whose pooled template is a crawling or flying bug; one warning names the rest.
    private BitFlags BugKinds()
    {
        var bugs = new List<int>();
        var others = new List<string>();
        foreach (var (kind, items) in _pooling.GetAllItems())
        {
            if (kind == null || items.Count == 0 || !_includedBugTypes.HasFlagByIndex(kind.Value))
            {
                continue;
            }

            var sample = items[0];
            if (sample.GetComponent<Bug>() != null || sample.GetComponent<FlyingBug>() != null)
            {
                bugs.Add(kind.Value);
            }
            else
            {
                others.Add(kind.ToString() ?? kind.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        if (others.Count > 0)
        {
            Log.Warning($"[BugsLifecycle] {others.Count} included kinds are no bugs and are neither counted nor spawned: {string.Join(", ", others)}.");
        }

        return BitFlags.FromIndices(bugs.ToArray());
    }

    private IEnumerator Keep()
    {
        yield return null;
        yield return null;

        // The pool is filled by now.
        _bugTypes = BugKinds();
        while (true)
        {
            if (!_bugTypes.CompareWithInt(0) && _pooling.GetBusyCountByTypes(_bugTypes) < _maxCount)
            {
                var bug = TrySpawn(_bugTypes, ref _counter);
                if (bug != null && bug.GetComponent<IBugBoundable>() is { } boundable)
                {
                    foreach (var bound in _bugBounds)
                    {
                        if (bound.BugTypes.HasFlagByIndex(bug.ItemType.Value))
                        {
                            boundable.SetTargetBounds(bound.Zones);
                        }
                    }
                }
            }

            yield return null;
        }
    }
}
