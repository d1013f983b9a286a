using System.Runtime.InteropServices;

namespace Zoo.Engine.Raylib;

/// <summary>
/// The few X11 calls the desktop needs before and beside the window library: whether a display can be
/// opened at all, and a hook for the display going away while the game runs. Only used on Linux.
/// </summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";

    /// <summary>Xlib's I/O error handler: called once the connection to the display is lost; the process ends after it.</summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    internal delegate int IoErrorHandler(IntPtr display);

    /// <summary>
    /// Opens a connection to <paramref name="name"/>, kept until the result is disposed. Null with the cause when the
    /// display cannot be reached within <paramref name="wait"/> (a remote display may not answer at all) or X11 is missing.
    /// </summary>
    internal static IDisposable? Connect(string name, TimeSpan wait, out string problem)
    {
        var display = IntPtr.Zero;
        string? failure = null;
        var probe = new Thread(() =>
        {
            try
            {
                display = XOpenDisplay(name);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                failure = "the X11 library (libX11.so.6) is not installed";
            }
        })
        {
            IsBackground = true,
            Name = "display probe",
        };

        probe.Start();
        if (!probe.Join(wait))
        {
            problem = $"it did not answer within {wait.TotalSeconds:0} s";
            return null;
        }

        if (display == IntPtr.Zero)
        {
            problem = failure ?? "it cannot be opened";
            return null;
        }

        problem = "";
        return new Connection(display);
    }

    /// <summary>Installs <paramref name="handler"/> (keep the delegate alive while it is installed); false when X11 is missing.</summary>
    internal static bool TrySetIoErrorHandler(IoErrorHandler handler)
    {
        try
        {
            XSetIOErrorHandler(Marshal.GetFunctionPointerForDelegate(handler));
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    private sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr _display = display;

        public void Dispose()
        {
            if (_display != IntPtr.Zero)
            {
                XCloseDisplay(_display);
                _display = IntPtr.Zero;
            }
        }
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Library)]
    private static partial IntPtr XSetIOErrorHandler(IntPtr handler);
}
