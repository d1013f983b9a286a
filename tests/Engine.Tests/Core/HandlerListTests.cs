/*
 * Checks a handler list that can be changed while it is being raised. A raise is bracketed by
 * BeginRaise, which gives the number of slots to visit, and EndRaise, and the handlers are called
 * by index between them. The test covers order, changes made from inside a handler, duplicates and
 * allocation.
 */
namespace Zoo.Engine.Tests.Core;

public sealed class HandlerListTests
{
    private static void Raise(HandlerList<Action<int>> list, int value)
    {
        var count = list.BeginRaise();
        try
        {
            for (var i = 0; i < count; i++)
            {
                // A slot can be empty when its handler left during the raise, hence the null
                // check.
                list[i]?.Invoke(value);
            }
        }
        finally
        {
            list.EndRaise();
        }
    }

    [Fact]
    public void Handlers_run_in_order_join_from_the_next_raise_stop_once_they_leave_and_come_and_go_without_allocating()
    {
        var list = new HandlerList<Action<int>>();
        var calls = new List<string>();
        Action<int> late = v => calls.Add($"late {v}");
        Action<int> second = v => calls.Add($"second {v}");
        Action<int> first = null!;
        first = v =>
        {
            calls.Add($"first {v}");
            if (v == 1)
            {
                // Leaves and brings another in while the raise is under way.
                list.Remove(second);
                list.Add(late);
            }
        };

        list.Add(first);
        list.Add(second);
        list.Add(second);
        // The first handler drops one of the two subscriptions of second and adds late. Second
        // therefore runs once, and late waits until the next raise.
        Raise(list, 1);
        Raise(list, 2);
        Assert.Equal(["first 1", "second 1", "first 2", "second 2", "late 2"], calls);

        // The same handler subscribed twice leaves one subscription at a time, as with a multicast delegate.
        list.Remove(second);
        list.Remove(late);
        calls.Clear();
        Raise(list, 3);
        Assert.Equal(["first 3"], calls);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // The list has already held more entries than this and the delegate exists, so adding and
        // removing has no reason to allocate.
        for (var i = 0; i < 10; i++)
        {
            list.Add(second);
            list.Remove(second);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
