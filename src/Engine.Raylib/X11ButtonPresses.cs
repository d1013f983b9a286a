/*
 * Opens an Xlib connection of its own, subscribes it to raw button presses and hands out the count
 * of left presses on request. TryOpen does all the checking and subscribing before it builds the
 * object, so an instance starts with an open display and an event buffer. Events then queue on
 * that connection until TakeLeftPresses drains them, adds up the matching ones and resets the
 * tally. Dispose ends the connection and frees the buffer, so it has to be the last call. The
 * structs mirror Xlib's C layouts and are read through raw pointers, so their field order and
 * sizes must stay as they are.
 */
using System.Runtime.InteropServices;

namespace Zoo.Engine.Raylib;

/// <summary>
/// Counts the left-button presses the X server reports, through a second connection listening to XInput2 raw
/// button events. raylib keeps only each button's state as of the end of a frame, so a press and release that
/// both arrive inside one frame (a touchpad tap, a quick click) leave no trace there; this sees them. Where X11
/// or XInput2 is missing it reports nothing, once, and the input works as before.
/// </summary>
internal sealed unsafe class X11ButtonPresses : IDisposable
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiAllMasterDevices = 1;
    /// <summary>
    /// Xlib pads its event union to 24 longs, which is 192 bytes with 8-byte longs. XNextEvent
    /// writes a whole union, so a smaller buffer would be overrun.
    /// </summary>
    private const int EventSize = 192;

    private readonly IntPtr _display;
    /// <summary>
    /// The server assigns this number to the extension at run time; it tells XInput events from
    /// those of other extensions.
    /// </summary>
    private readonly int _opcode;
    /// <summary>
    /// Unmanaged memory owned by this object and overwritten by each event read.
    /// </summary>
    private readonly IntPtr _event;
    private int _leftPresses;

    private X11ButtonPresses(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _event = Marshal.AllocHGlobal(EventSize);
    }

    /// <summary>A listener on the X display, or none (logged once) where X11 or XInput2 is not there.</summary>
    public static X11ButtonPresses? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        // The native libraries load at the first call into each, so a missing one shows up as an
        // exception inside this block.
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                Log.Info("Quick clicks inside one frame are not seen: the X display could not be opened a second time.");
                return null;
            }

            // Goes in as the version asked for and comes back as the one the server supports,
            // hence the test of major after the query.
            int major = 2, minor = 0;
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
            {
                Log.Info("Quick clicks inside one frame are not seen: the X server has no XInput2.");
                XCloseDisplay(display);
                return null;
            }

            var bits = stackalloc byte[4];
            // The mask has one bit per event type: 15 >> 3 picks byte 1 and 15 & 7 picks bit 7, so
            // that byte becomes 0x80.
            bits[XiRawButtonPress >> 3] = (byte)(1 << (XiRawButtonPress & 7));
            var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = bits };
            // Raw events are delivered to root windows, so the selection is made there.
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            // Sends the buffered request now; otherwise it would wait for a later call that
            // flushes, and presses until then would be missed.
            XFlush(display);
            return new X11ButtonPresses(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"Quick clicks inside one frame are not seen: {e.Message}");
            return null;
        }
    }

    /// <summary>Left-button presses since the last call.</summary>
    public int TakeLeftPresses()
    {
        // XNextEvent blocks on an empty queue, so it is only called while something is pending.
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            var cookie = (XGenericEventCookie*)_event;
            if (cookie->Header.Type != GenericEvent || cookie->Header.Extension != _opcode || cookie->Header.EvType != XiRawButtonPress)
            {
                continue;
            }

            // The payload of a generic event is fetched separately and must be freed, but only
            // when the fetch succeeded.
            if (XGetEventData(_display, cookie) != 0)
            {
                // X numbers the left button 1; wheel steps also arrive as button presses, from 4
                // up, and are dropped here.
                if (((XIRawEvent*)cookie->Data)->Detail == 1)
                {
                    _leftPresses++;
                }

                XFreeEventData(_display, cookie);
            }
        }

        var presses = _leftPresses;
        _leftPresses = 0;
        return presses;
    }

    public void Dispose()
    {
        XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    /// <summary>The fields every XInput2 event starts with.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEvent
    {
        public int Type;
        /// <summary>
        /// C's unsigned long, pointer-sized on Linux, so the offsets after it hold on 32 and 64
        /// bit.
        /// </summary>
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public XGenericEvent Header;
        public uint Cookie;
        public IntPtr Data;
    }

    /// <summary>
    /// Only the leading fields are declared, so this is for reading through a pointer, not for
    /// allocating or copying a whole event.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public XGenericEvent Header;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    /// <summary>
    /// Xlib's Bool is a C int, which matches the default four-byte marshalling of bool.
    /// </summary>
    [DllImport(X11)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport(X11)]
    private static extern int XFlush(IntPtr display);

    [DllImport(X11)]
    private static extern int XPending(IntPtr display);

    [DllImport(X11)]
    private static extern int XNextEvent(IntPtr display, IntPtr xevent);

    [DllImport(X11)]
    private static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [DllImport(X11)]
    private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [DllImport(Xi)]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport(Xi)]
    private static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
