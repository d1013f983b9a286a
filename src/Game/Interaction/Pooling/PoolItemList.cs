using System.Collections;
using GeneralTools;

namespace Veltrane.VR;

/// <summary>
/// One of a pool's free or busy lists: instances in the order they joined it (the first entry is the one that has
/// been in it longest), with constant-time appends, removals from anywhere and picks by index. The order is an
/// intrusive doubly linked list through the instances; beside it a dense array, whose order means nothing, serves
/// random picks (a removal moves the array's last entry into the freed slot, the linked order stays as it was).
/// An instance stands in at most one list at a time, so one pair of links per instance suffices.
/// </summary>
public sealed class PoolItemList<TKind, TItem> : IReadOnlyCollection<TItem>
    where TKind : ScriptableEnum, new()
    where TItem : PoolingItemBase<TKind, TItem>
{
    private readonly List<TItem> _dense = new();
    private TItem? _first;
    private TItem? _last;

    public int Count => _dense.Count;

    /// <summary>The entry that has been in the list longest, or null.</summary>
    public TItem? First => _first;

    /// <summary>The entry that joined the list last, or null.</summary>
    public TItem? Last => _last;

    /// <summary>The entry after <paramref name="item"/> in the list's order, or null.</summary>
    public TItem? Next(TItem item) => ReferenceEquals(item.ListedIn, this) ? item.ListNext : null;

    /// <summary>An entry by its place in the dense array (no order): what a uniform random pick needs.</summary>
    public TItem AtRandomIndex(int index) => _dense[index];

    public bool Contains(TItem item) => item is not null && ReferenceEquals(item.ListedIn, this);

    /// <summary>Appends <paramref name="item"/> at the end; false when it already stands in a list.</summary>
    internal bool Append(TItem item)
    {
        if (item.ListedIn != null)
        {
            return false;
        }

        item.ListedIn = this;
        item.ListPrev = _last;
        item.ListNext = null;
        if (_last != null)
        {
            _last.ListNext = item;
        }
        else
        {
            _first = item;
        }

        _last = item;
        item.DenseIndex = _dense.Count;
        _dense.Add(item);
        return true;
    }

    /// <summary>Takes <paramref name="item"/> out, keeping the order of the rest; false when it is not in this list.</summary>
    internal bool Remove(TItem item)
    {
        if (!ReferenceEquals(item.ListedIn, this))
        {
            return false;
        }

        var prev = item.ListPrev;
        var next = item.ListNext;
        if (prev != null)
        {
            prev.ListNext = next;
        }
        else
        {
            _first = next;
        }

        if (next != null)
        {
            next.ListPrev = prev;
        }
        else
        {
            _last = prev;
        }

        var index = item.DenseIndex;
        var lastIndex = _dense.Count - 1;
        if (index != lastIndex)
        {
            var moved = _dense[lastIndex];
            _dense[index] = moved;
            moved.DenseIndex = index;
        }

        _dense.RemoveAt(lastIndex);
        item.ListedIn = null;
        item.ListPrev = null;
        item.ListNext = null;
        item.DenseIndex = -1;
        return true;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<TItem> IEnumerable<TItem>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the list in its order without allocating. The list must not change during the walk.</summary>
    public struct Enumerator : IEnumerator<TItem>
    {
        private readonly PoolItemList<TKind, TItem> _list;
        private TItem? _next;
        private TItem? _current;

        internal Enumerator(PoolItemList<TKind, TItem> list)
        {
            _list = list;
            _next = list._first;
            _current = null;
        }

        public readonly TItem Current => _current!;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            _current = _next;
            if (_current == null)
            {
                return false;
            }

            _next = _current.ListNext;
            return true;
        }

        public void Reset()
        {
            _next = _list._first;
            _current = null;
        }

        public readonly void Dispose()
        {
        }
    }
}
