using System.Runtime.InteropServices;

namespace Throng.Engine.Raylib;

/// <summary>
/// Hears the left button's presses and releases on X11 as they happen, through the X Input extension's raw
/// events on a connection of its own. The window library only compares the button's state from one frame to
/// the next, so a press and its release that both land within one frame (a quick click, or any click while
/// frames are slow) leave no trace there; the host asks this watcher whether such a click happened.
/// </summary>
/// <remarks>
/// Raw events come from the device whatever window the pointer is over, so the host only trusts them while
/// its window has the focus and the pointer is on it. Without X11 or its input extension the watcher is
/// inert and reports nothing.
/// </remarks>
internal sealed unsafe partial class QuickClickWatcher : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly byte* _event;

    private QuickClickWatcher(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        // An XEvent is a union of 24 longs.
        _event = (byte*)NativeMemory.AllocZeroed(24 * sizeof(long));
    }

    /// <summary>A watcher on the display the window uses, or null where there is none to watch.</summary>
    public static QuickClickWatcher? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return null;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0)
            {
                XCloseDisplay(display);
                return null;
            }
            int major = 2;
            int minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            byte* bits = stackalloc byte[3];
            bits[0] = 0;
            bits[1] = 1 << (RawButtonPress - 8);
            bits[2] = 1 << (RawButtonRelease - 16);
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 3, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
            XFlush(display);
            return new QuickClickWatcher(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads every event queued since the last call: how many left presses and releases came.</summary>
    public (int Presses, int Releases) Drain()
    {
        int presses = 0;
        int releases = 0;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36 (64-bit layout).
            if (*(int*)_event != GenericEvent || *(int*)(_event + 32) != _opcode)
                continue;
            int evtype = *(int*)(_event + 36);
            if (evtype is not (RawButtonPress or RawButtonRelease))
                continue;
            if (XGetEventData(_display, _event) == 0)
                continue;
            // XIRawEvent: detail (the button) at 56.
            var data = *(byte**)(_event + 48);
            int button = *(int*)(data + 56);
            XFreeEventData(_display, _event);
            if (button != LeftButton)
                continue;
            if (evtype == RawButtonPress)
                presses++;
            else
                releases++;
        }
        return (presses, releases);
    }

    public void Dispose()
    {
        XCloseDisplay(_display);
        NativeMemory.Free(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, byte* xevent);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, nuint window, ref EventMask masks, int count);
}
