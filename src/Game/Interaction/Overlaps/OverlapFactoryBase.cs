using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>
/// Collects overlap queries requested during the physics step and answers all of them as one batch on the worker
/// threads at the start of the next frame. Each requester reads its hits by the index it was given; a query
/// reports at most <see cref="HitsPerOverlap"/> colliders, followed by an empty hit when it found fewer.
/// </summary>
[ExecutionOrder(-9999)]
public abstract class OverlapFactoryBase<TCommand> : Component, IDisposable where TCommand : struct
{
    public int hitsPerOverlap = 5;

    private readonly List<TCommand> _commands = new(10);
    private OverlapHit[] _results = new OverlapHit[10];
    private int _answered;
    private bool _disposed;
    private Action<int, int>? _batchBody;
    private PhysicsWorld? _world;

    [ThreadStatic]
    private static Collider[]? _scratch;

    public int HitsPerOverlap => hitsPerOverlap;

    /// <summary>Queries waiting for the next batch.</summary>
    public int QueuedCount => _commands.Count;

    /// <summary>The hit slots of query <paramref name="orderIndex"/> of the latest batch (empty for an unknown index).</summary>
    public ReadOnlySpan<OverlapHit> GetHits(int orderIndex)
    {
        var per = Math.Max(1, hitsPerOverlap);
        var start = orderIndex * per;
        if (orderIndex < 0 || start + per > _results.Length)
        {
            return ReadOnlySpan<OverlapHit>.Empty;
        }

        return new ReadOnlySpan<OverlapHit>(_results, start, per);
    }

    public void Dispose()
    {
        _disposed = true;
        _commands.Clear();
        _results = Array.Empty<OverlapHit>();
    }

    protected int Enqueue(TCommand command)
    {
        if (_disposed)
        {
            return -1;
        }

        _commands.Add(command);
        var needed = _commands.Count * Math.Max(1, hitsPerOverlap);
        if (_results.Length < needed)
        {
            Array.Resize(ref _results, Math.Max(needed, _results.Length * 2));
        }

        return _commands.Count - 1;
    }

    /// <summary>Runs one query into <paramref name="hits"/> and returns how many colliders it found.</summary>
    protected abstract int Overlap(PhysicsWorld world, in TCommand command, Collider[] hits);

    protected override void OnUpdate() => RunBatch();

    protected override void OnDestroy() => Dispose();

    /// <summary>Answers every queued query (the per-frame step).</summary>
    internal void RunBatch()
    {
        if (_commands.Count == 0 || _disposed)
        {
            return;
        }

        _world ??= PhysicsWorld.Of(Host);
        var count = _commands.Count;
        _batchBody ??= RunRange;
        Jobs.ScheduleBatch(count, QueriesPerJob(count), _batchBody).Complete();
        _answered = count;
        _commands.Clear();
    }

    /// <summary>
    /// How many queries one job answers. The physics engine's broad-phase tree keeps a single traversal stack, so
    /// parallel queries would corrupt each other's candidate lists: the whole batch runs as one worker job.
    /// </summary>
    private static int QueriesPerJob(int count) => Math.Max(1, count);

    /// <summary>Queries answered by the latest batch.</summary>
    public int AnsweredCount => _answered;

    private void RunRange(int start, int end)
    {
        var per = Math.Max(1, hitsPerOverlap);
        var scratch = _scratch;
        if (scratch == null || scratch.Length != per)
        {
            scratch = new Collider[per];
            _scratch = scratch;
        }

        var world = _world!;
        for (var i = start; i < end; i++)
        {
            var found = Overlap(world, _commands[i], scratch);
            var slot = i * per;
            for (var k = 0; k < per; k++)
            {
                _results[slot + k] = k < found ? new OverlapHit(scratch[k]) : default;
                scratch[k] = null!;
            }
        }
    }
}
