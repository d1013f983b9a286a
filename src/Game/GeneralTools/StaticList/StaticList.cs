using System.Collections;

namespace GeneralTools;

/// <summary>
/// A growable array list whose elements record their own slot, so removal needs no search: the last element moves
/// into the hole and the freed slot number is returned, letting owners swap back parallel stores the same way.
/// </summary>
public sealed class StaticList<T> : IEnumerable<T> where T : class, IStaticListElement
{
    private T?[] _array;
    private int _length;
    private int _capacity;

    /// <summary>A list with <paramref name="initialCapacity"/> slots (values below 1 count as 1).</summary>
    public StaticList(int initialCapacity)
    {
        _capacity = Math.Max(1, initialCapacity);
        _array = new T?[_capacity];
    }

    public int Length => _length;

    public int Capacity => _capacity;

    /// <summary>The element in slot <paramref name="index"/>; not checked against <see cref="Length"/>.</summary>
    public T this[int index]
    {
        get => _array[index]!;
        set => _array[index] = value;
    }

    /// <summary>Appends <paramref name="item"/>, which takes slot = old length. The capacity doubles once the list is full.</summary>
    public void Add(T item)
    {
        _array[_length] = item;
        item.ElementIndex = _length;
        item.AddedToList = true;
        _length++;
        if (_length >= _capacity)
        {
            IncreaseCapacity();
        }
    }

    /// <summary>Removes <paramref name="element"/> by swap-back; returns the freed slot, or -1 when it is in no list.</summary>
    public int RemoveSwapBack(T element)
    {
        if (!element.AddedToList)
        {
            return -1;
        }

        var index = element.ElementIndex;
        if ((uint)index >= (uint)_length || !ReferenceEquals(_array[index], element))
        {
            // Flag and slot disagree with the list (a cleared list, or another list): nothing of ours to remove.
            return -1;
        }

        element.AddedToList = false;
        var last = _array[_length - 1]!;
        _array[index] = last;
        last.ElementIndex = index;
        _length--;
        return index;
    }

    /// <summary>Removes the element in slot <paramref name="rawElementIndex"/> by swap-back; -1 when the slot is not live.</summary>
    public int RemoveSwapBack(int rawElementIndex)
    {
        if ((uint)rawElementIndex >= (uint)_length)
        {
            return -1;
        }

        if (_array[rawElementIndex] is { } removed)
        {
            removed.AddedToList = false;
        }

        var last = _array[_length - 1]!;
        _array[rawElementIndex] = last;
        last.ElementIndex = rawElementIndex;
        _length--;
        return rawElementIndex;
    }

    /// <summary>Sorts the live range with <paramref name="comparer"/> and renumbers it.</summary>
    public void Sort(IComparer<T> comparer)
    {
        Array.Sort<T>(_array!, 0, _length, comparer);
        for (var i = 0; i < _length; i++)
        {
            _array[i]!.ElementIndex = i;
        }
    }

    /// <summary>Sets the length to 0; elements keep their flags and indices.</summary>
    public void Clear() => _length = 0;

    /// <summary>True when a live slot holds <paramref name="item"/>.</summary>
    public bool ContainsLive(T item)
    {
        for (var i = 0; i < _length; i++)
        {
            if (ReferenceEquals(_array[i], item))
            {
                return true;
            }
        }

        return false;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void IncreaseCapacity()
    {
        _capacity *= 2;
        Array.Resize(ref _array, _capacity);
    }

    /// <summary>Yields the live elements in slot order.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly StaticList<T> _list;
        private int _index;

        internal Enumerator(StaticList<T> list)
        {
            _list = list;
            _index = -1;
        }

        public readonly T Current => _list._array[_index]!;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < _list._length;

        public void Reset() => _index = -1;

        public readonly void Dispose()
        {
        }
    }
}
