namespace Zoo.Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all. The window library crashes the process inside its start-up when
/// there is no display, or when the display it is given cannot be opened, so callers ask first.
/// </summary>
public static class DisplayCheck
{
    /// <summary>How long an X display may take to accept a connection before it counts as unusable.</summary>
    private static readonly TimeSpan ProbeWait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Connects to the display and keeps the connection until the result is disposed: an X server that resets when
    /// its last client leaves (a bare Xvfb does) would otherwise refuse the window library for a moment after the
    /// check. Hold it until the window is open. Null, with the reason, when there is no usable display.
    /// </summary>
    public static IDisposable? Connect(out string reason)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            reason = "";
            return new NoConnection();
        }

        return Connect(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), out reason);
    }

    /// <summary>The check for the given DISPLAY and WAYLAND_DISPLAY values: an X display must be named and accept a connection.</summary>
    internal static IDisposable? Connect(string? x11, string? wayland, out string reason)
    {
        const string advice = "Run under a desktop session, or headless with xvfb-run -a -s \"-screen 0 1280x720x24\" <command>.";
        if (string.IsNullOrWhiteSpace(x11) && string.IsNullOrWhiteSpace(wayland))
        {
            reason = "No display: neither DISPLAY nor WAYLAND_DISPLAY is set. " + advice;
            return null;
        }

        if (string.IsNullOrWhiteSpace(x11))
        {
            // The window library talks to X only; a Wayland session offers it one through XWayland.
            reason = "No display: WAYLAND_DISPLAY is set but DISPLAY is not, and the window needs an X display (XWayland provides one). " + advice;
            return null;
        }

        var connection = X11Display.Connect(x11, ProbeWait, out var problem);
        reason = connection is null ? $"No display: DISPLAY is set to '{Printable(x11)}', but {problem}. " + advice : "";
        return connection;
    }

    private static string Printable(string value) =>
        new(value.Take(100).Select(c => char.IsControl(c) ? '?' : c).ToArray());

    private sealed class NoConnection : IDisposable
    {
        public void Dispose()
        {
        }
    }
}
