/*
 * Runs one frame step over a sorted set of components while letting their callbacks add and remove
 * components. Two parallel lists hold the components and their sort keys, so index i in one always
 * belongs to index i in the other. While Run is active, Remove leaves a null hole and Add parks
 * the component in a pending list. When the outermost Run ends, Settle closes the holes and then
 * inserts the parked components.
 */
namespace Zoo.Engine;

/// <summary>
/// Components taking part in one pass of the frame, kept sorted by execution order and creation order.
/// Adds and removals during a pass are safe: removed slots are skipped, adds join after the pass.
/// </summary>
internal sealed class PassList
{
    private readonly List<Component?> _items = new();
    private readonly List<(int Order, long Sequence)> _keys = new();
    private readonly List<Component> _pendingAdds = new();
    /// <summary>
    /// Depth rather than a flag, so a Run started inside another Run does not settle the lists
    /// under the outer loop.
    /// </summary>
    private int _iterating;
    private bool _hasHoles;

    /// <summary>
    /// Counts holes left during a pass and leaves out pending adds.
    /// </summary>
    public int Count => _items.Count;

    public void Add(Component c)
    {
        if (_iterating > 0)
        {
            _pendingAdds.Add(c);
            return;
        }

        Insert(c);
    }

    public void Remove(Component c)
    {
        // A component added and removed within the same pass never reaches the sorted lists.
        if (_pendingAdds.Remove(c))
        {
            return;
        }

        var i = IndexOf(c);
        if (i < 0)
        {
            return;
        }

        if (_iterating > 0)
        {
            // The key stays behind, so the binary search still works and the running loop's
            // indices do not shift.
            _items[i] = null;
            _hasHoles = true;
        }
        else
        {
            _items.RemoveAt(i);
            _keys.RemoveAt(i);
        }
    }

    public void Run(ComponentStep step)
    {
        _iterating++;
        try
        {
            var count = _items.Count;
            for (var i = 0; i < count; i++)
            {
                var c = _items[i];
                if (c == null)
                {
                    continue;
                }

                try
                {
                    switch (step)
                    {
                        case ComponentStep.FixedUpdate:
                            c.OnFixedUpdate();
                            break;
                        case ComponentStep.Update:
                            c.OnUpdate();
                            break;
                        case ComponentStep.LateUpdate:
                            c.OnLateUpdate();
                            break;
                    }
                }
                catch (Exception e)
                {
                    // Caught per component, so one failing callback does not stop the rest of the
                    // pass.
                    Lifecycle.LogStepFailure(c, step.ToString(), e);
                }
            }
        }
        finally
        {
            _iterating--;
            if (_iterating == 0)
            {
                Settle();
            }
        }
    }

    private void Settle()
    {
        if (_hasHoles)
        {
            // Holes go before the pending adds: a component removed and re-added in one pass would
            // otherwise meet its own old key in Insert and be dropped.
            var w = 0;
            for (var r = 0; r < _items.Count; r++)
            {
                if (_items[r] != null)
                {
                    _items[w] = _items[r];
                    _keys[w] = _keys[r];
                    w++;
                }
            }

            _items.RemoveRange(w, _items.Count - w);
            _keys.RemoveRange(w, _keys.Count - w);
            _hasHoles = false;
        }

        if (_pendingAdds.Count > 0)
        {
            foreach (var c in _pendingAdds)
            {
                Insert(c);
            }

            _pendingAdds.Clear();
        }
    }

    /// <summary>
    /// Finds the first key not below the new one. With keys (0,5), (0,9), (10,2), the key (0,7)
    /// goes to index 1. An equal key means the component is already listed, so it is skipped.
    /// </summary>
    private void Insert(Component c)
    {
        var key = (c.TypeInfo.Order, c.Sequence);
        var lo = 0;
        var hi = _keys.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_keys[mid].CompareTo(key) < 0)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        if (lo < _keys.Count && _keys[lo] == key)
        {
            return;
        }

        _items.Insert(lo, c);
        _keys.Insert(lo, key);
    }

    /// <summary>
    /// Works only while the component's order and sequence are the same as when it was inserted. A
    /// hole with a matching key gives -1, so removing twice does nothing.
    /// </summary>
    private int IndexOf(Component c)
    {
        var key = (c.TypeInfo.Order, c.Sequence);
        var lo = 0;
        var hi = _keys.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var cmp = _keys[mid].CompareTo(key);
            if (cmp == 0)
            {
                return ReferenceEquals(_items[mid], c) ? mid : -1;
            }

            if (cmp < 0)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return -1;
    }
}
