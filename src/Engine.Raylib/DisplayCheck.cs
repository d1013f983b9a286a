namespace Zoo.Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all. The window library crashes the process inside its start-up when
/// there is no display, so the shell asks first.
/// </summary>
public static class DisplayCheck
{
    public static bool HasDisplay(out string reason)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            reason = "";
            return true;
        }

        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrWhiteSpace(x11) && string.IsNullOrWhiteSpace(wayland))
        {
            reason = "No display: neither DISPLAY nor WAYLAND_DISPLAY is set. Run under a desktop session, or headless with "
                + "xvfb-run -a -s \"-screen 0 1280x720x24\" <command>.";
            return false;
        }

        reason = "";
        return true;
    }
}
