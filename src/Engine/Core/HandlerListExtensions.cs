/*
 * Calls the handlers of a HandlerList in the way that list requires: BeginRaise fixes how many to
 * call, the loop reads them by index, and EndRaise follows in a finally; the overloads differ just
 * in how many arguments they pass on.
 */
namespace Zoo.Engine;

/// <summary>Raising a <see cref="HandlerList{T}"/> of actions: each handler subscribed when the raise began, in order.</summary>
public static class HandlerListExtensions
{
    public static void Raise(this HandlerList<Action> handlers)
    {
        var count = handlers.BeginRaise();
        try
        {
            for (var i = 0; i < count; i++)
            {
                handlers[i]?.Invoke();
            }
        }
        finally
        {
            // A handler that throws ends the raise: those after it are not called and the
            // exception goes to the caller. The count of running raises must still drop, or later
            // removals would keep leaving null entries.
            handlers.EndRaise();
        }
    }

    public static void Raise<T1>(this HandlerList<Action<T1>> handlers, T1 a)
    {
        var count = handlers.BeginRaise();
        try
        {
            for (var i = 0; i < count; i++)
            {
                handlers[i]?.Invoke(a);
            }
        }
        finally
        {
            handlers.EndRaise();
        }
    }

    public static void Raise<T1, T2>(this HandlerList<Action<T1, T2>> handlers, T1 a, T2 b)
    {
        var count = handlers.BeginRaise();
        try
        {
            for (var i = 0; i < count; i++)
            {
                handlers[i]?.Invoke(a, b);
            }
        }
        finally
        {
            handlers.EndRaise();
        }
    }

    public static void Raise<T1, T2, T3, T4>(this HandlerList<Action<T1, T2, T3, T4>> handlers, T1 a, T2 b, T3 c, T4 d)
    {
        var count = handlers.BeginRaise();
        try
        {
            for (var i = 0; i < count; i++)
            {
                handlers[i]?.Invoke(a, b, c, d);
            }
        }
        finally
        {
            handlers.EndRaise();
        }
    }
}
