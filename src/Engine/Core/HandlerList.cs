namespace Zoo.Engine;

/// <summary>
/// The subscribers of an event, kept in a list: subscribing and leaving again allocate nothing once the list has
/// grown to its most subscribers (a multicast delegate makes a new one at each change), for events whose
/// subscribers come and go with pooled objects. Raised in subscription order: a handler subscribed during a raise
/// is called from the next raise on, one that leaves during a raise is not called after it left.
/// </summary>
/// <example>
/// <code>
/// var count = list.BeginRaise();
/// try { for (var i = 0; i &lt; count; i++) list[i]?.Invoke(x); }
/// finally { list.EndRaise(); }
/// </code>
/// </example>
public sealed class HandlerList<T> where T : Delegate
{
    private readonly List<T?> _handlers = new();
    private int _raising;
    private bool _holes;

    /// <summary>A handler at <paramref name="index"/> (null where one left during the raise).</summary>
    public T? this[int index] => _handlers[index];

    public bool IsEmpty => _handlers.Count == 0;

    public void Add(T? handler)
    {
        if (handler != null)
        {
            _handlers.Add(handler);
        }
    }

    /// <summary>Takes out the latest subscription of <paramref name="handler"/>, as removing it from a multicast delegate does.</summary>
    public void Remove(T? handler)
    {
        if (handler == null)
        {
            return;
        }

        for (var i = _handlers.Count - 1; i >= 0; i--)
        {
            if (handler.Equals(_handlers[i]))
            {
                if (_raising > 0)
                {
                    _handlers[i] = null;
                    _holes = true;
                }
                else
                {
                    _handlers.RemoveAt(i);
                }

                return;
            }
        }
    }

    /// <summary>Starts a raise; returns how many handlers it calls (those subscribed by now).</summary>
    public int BeginRaise()
    {
        _raising++;
        return _handlers.Count;
    }

    public void EndRaise()
    {
        if (--_raising == 0 && _holes)
        {
            _holes = false;
            _handlers.RemoveAll(static h => h == null);
        }
    }
}
