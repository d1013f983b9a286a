namespace GeneralTools;

/// <summary>
/// The free containers behind one static pool: a first-in first-out queue, so a claim takes the container released
/// longest ago and makes one only when the queue is empty; a release clears the container, keeping its capacity. It
/// never trims, so it holds at most as many containers as were ever claimed at once.
/// </summary>
internal sealed class ContainerQueue<TContainer>
    where TContainer : class
{
    private readonly Queue<TContainer> _free = new();
    private readonly HashSet<TContainer> _queued = new(ReferenceEqualityComparer.Instance);
    private readonly Lock _gate = new();
    private readonly Func<int, TContainer> _create;
    private readonly Action<TContainer> _clear;

    public ContainerQueue(Func<int, TContainer> create, Action<TContainer> clear)
    {
        _create = create;
        _clear = clear;
    }

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _free.Count;
            }
        }
    }

    /// <summary>The oldest free container, or a new one made with <paramref name="capacity"/> when none is free.</summary>
    public TContainer Claim(int capacity)
    {
        lock (_gate)
        {
            if (_free.Count == 0)
            {
                return _create(capacity);
            }

            var container = _free.Dequeue();
            _queued.Remove(container);
            return container;
        }
    }

    /// <summary>
    /// Clears <paramref name="container"/> and queues it for reuse. A container that is already free is refused
    /// (it would go to two claimers): the queue stays as it is.
    /// </summary>
    public void Release(TContainer? container)
    {
        if (container is null)
        {
            return;
        }

        lock (_gate)
        {
            if (!_queued.Add(container))
            {
                PoolMisuse.Refuse($"[Pools] A {typeof(TContainer).Name} was released twice; the second release is refused.");
                return;
            }

            _clear(container);
            _free.Enqueue(container);
        }
    }

    /// <summary>Drops every free container; claimed ones are not touched.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _free.Clear();
            _queued.Clear();
        }
    }
}
