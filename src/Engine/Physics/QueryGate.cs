using System.Runtime.InteropServices;

namespace Zoo.Engine.Physics;

/// <summary>
/// Keeps a world's queries and its changes apart. Any number of threads may query at once; a change (the step,
/// pushing pending colliders and mass into the solver, a teleport, a removal) waits until the running queries
/// are done and holds new ones back until it is finished. A query marks only a flag of its own thread, so
/// parallel queries never contend for a shared counter; the changing thread looks at every thread's flag.
/// </summary>
/// <remarks>
/// The thread that is changing the world may query it (callbacks inside the change); changes by the same
/// thread nest. Queries never wait for anything but a change, so a change never waits forever.
/// </remarks>
internal sealed class QueryGate
{
    private static readonly object RegistryLock = new();
    private static Slot[] _slots = Array.Empty<Slot>();

    [ThreadStatic]
    private static Slot? _mine;

    private int _writer;
    private int _writeDepth;

    /// <summary>Enters a query; dispose the scope when the query is done.</summary>
    public ReadScope Read()
    {
        var me = Environment.CurrentManagedThreadId;
        if (Volatile.Read(ref _writer) == me)
        {
            return default;
        }

        var slot = _mine ?? Register();
        if (slot.Reading == this)
        {
            return default;
        }

        var spin = new SpinWait();
        while (true)
        {
            // Publish the flag before looking at the writer (a full fence), as the writer does the reverse.
            Interlocked.Exchange(ref slot.Reading, this);
            if (Volatile.Read(ref _writer) == 0)
            {
                return new ReadScope(slot);
            }

            Volatile.Write(ref slot.Reading, null);
            while (Volatile.Read(ref _writer) != 0)
            {
                spin.SpinOnce();
            }
        }
    }

    /// <summary>Enters a change of the world; dispose the scope when the change is done.</summary>
    public WriteScope Write()
    {
        var me = Environment.CurrentManagedThreadId;
        if (Volatile.Read(ref _writer) == me)
        {
            _writeDepth++;
            return new WriteScope(this);
        }

        var spin = new SpinWait();
        while (Interlocked.CompareExchange(ref _writer, me, 0) != 0)
        {
            spin.SpinOnce();
        }

        _writeDepth = 1;
        var own = _mine;
        foreach (var slot in Volatile.Read(ref _slots))
        {
            if (slot == own)
            {
                continue;
            }

            while (Volatile.Read(ref slot.Reading) == this)
            {
                spin.SpinOnce();
            }
        }

        return new WriteScope(this);
    }

    private void EndWrite()
    {
        if (--_writeDepth == 0)
        {
            Volatile.Write(ref _writer, 0);
        }
    }

    private static Slot Register()
    {
        var slot = new Slot { Owner = Thread.CurrentThread };
        lock (RegistryLock)
        {
            // Threads that have ended give their slots back.
            var live = new List<Slot>(_slots.Length + 1);
            foreach (var s in _slots)
            {
                if (s.Owner is { IsAlive: true })
                {
                    live.Add(s);
                }
            }

            live.Add(slot);
            Volatile.Write(ref _slots, live.ToArray());
        }

        _mine = slot;
        return slot;
    }

    public readonly ref struct ReadScope
    {
        private readonly Slot? _slot;

        internal ReadScope(Slot slot) => _slot = slot;

        public void Dispose()
        {
            if (_slot != null)
            {
                Volatile.Write(ref _slot.Reading, null);
            }
        }
    }

    public readonly ref struct WriteScope
    {
        private readonly QueryGate? _gate;

        internal WriteScope(QueryGate gate) => _gate = gate;

        public void Dispose() => _gate?.EndWrite();
    }

    /// <summary>One thread's flag, padded to its own cache lines so that querying threads do not share one.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    internal sealed class Slot
    {
        [FieldOffset(64)]
        public QueryGate? Reading;

        [FieldOffset(128)]
        public Thread? Owner;
    }
}
