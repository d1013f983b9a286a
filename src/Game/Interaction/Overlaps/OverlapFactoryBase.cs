using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>
/// Collects overlap queries requested during the physics step and answers all of them as one parallel batch on
/// the worker threads at the start of the next frame. Each requester reads its hits by the index it was given; a
/// query reports at most <see cref="HitsPerOverlap"/> colliders, followed by an empty hit when it found fewer.
/// </summary>
[ExecutionOrder(-9999)]
public abstract class OverlapFactoryBase<TCommand> : Component, IDisposable where TCommand : struct
{
    public int hitsPerOverlap = 5;

    private readonly List<TCommand> _commands = new(10);
    private OverlapHit[] _results = new OverlapHit[10];
    private int _answered;
    private bool _disposed;
    private Action<int>? _queryBody;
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
            _answered = 0;
            return;
        }

        _world ??= PhysicsWorld.Of(Host);

        // Pending physics changes go into the world before the workers start, so every query sees them.
        _world.PrepareForQueries();
        var count = _commands.Count;
        _queryBody ??= RunQuery;
        Jobs.ScheduleParallelFor(count, QueriesPerBatch, _queryBody).Complete();
        _answered = count;
        _commands.Clear();
    }

    /// <summary>Queries one worker answers in a row (an overlap takes a few microseconds).</summary>
    private const int QueriesPerBatch = 8;

    /// <summary>Queries answered by the latest frame's batch (0 when none was asked for).</summary>
    public int AnsweredCount => _answered;

    private void RunQuery(int index)
    {
        var per = Math.Max(1, hitsPerOverlap);
        var scratch = _scratch;
        if (scratch == null || scratch.Length != per)
        {
            scratch = new Collider[per];
            _scratch = scratch;
        }

        var found = Overlap(_world!, _commands[index], scratch);
        var slot = index * per;
        for (var k = 0; k < per; k++)
        {
            _results[slot + k] = k < found ? new OverlapHit(scratch[k]) : default;
            scratch[k] = null!;
        }
    }
}
