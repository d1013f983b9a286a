namespace GeneralTools;

/// <summary>A growable array with swap-back removal, kept parallel to a <see cref="StaticList{T}"/>; its array is handed to jobs.</summary>
internal sealed class SwapBackArray<T>
{
    public SwapBackArray(int capacity) => Items = new T[Math.Max(1, capacity)];

    public T[] Items { get; private set; }

    public int Count { get; private set; }

    public ref T this[int index] => ref Items[index];

    public void Add(T item)
    {
        if (Count == Items.Length)
        {
            var grown = new T[Items.Length * 2];
            Array.Copy(Items, grown, Count);
            Items = grown;
        }

        Items[Count++] = item;
    }

    public void RemoveSwapBack(int index)
    {
        var last = Count - 1;
        Items[index] = Items[last];
        Items[last] = default!;
        Count = last;
    }

    public void Clear()
    {
        Array.Clear(Items, 0, Count);
        Count = 0;
    }
}
