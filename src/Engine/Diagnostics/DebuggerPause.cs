using System.Diagnostics;

namespace Zoo.Engine.Diagnostics;

/// <summary>
/// A development aid: stops in an attached debugger. It does nothing without an attached debugger, and nothing at
/// all in a release build, so no player's game ever halts on it.
/// </summary>
public static class DebuggerPause
{
    /// <summary>Whether <see cref="Request"/> would stop here (a debug build with a debugger attached).</summary>
    public static bool WouldPause
    {
        get
        {
#if DEBUG
            return Debugger.IsAttached;
#else
            return false;
#endif
        }
    }

    /// <summary>Stops in the attached debugger when <see cref="WouldPause"/>; otherwise returns at once.</summary>
    public static void Request()
    {
        if (WouldPause)
        {
            Debugger.Break();
        }
    }
}
