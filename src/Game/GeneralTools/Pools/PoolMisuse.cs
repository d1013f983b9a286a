using Zoo.Engine;

namespace GeneralTools;

/// <summary>
/// A second release (or claim) of one pooled instance: refused, with one error line. Debug builds also stop at it
/// (an exception), as an assertion does, so the caller's fault shows where it happens.
/// </summary>
internal static class PoolMisuse
{
    public static void Refuse(string message)
    {
        Log.Error(message);
#if DEBUG
        throw new InvalidOperationException(message);
#endif
    }
}
