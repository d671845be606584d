using System.Numerics;
using System.Runtime.InteropServices;

namespace Brimvale.Platform.Raylib;

public enum MouseButtonId { Left, Right }

/// <summary>One press or release of a mouse button, in the order the X server produced it.</summary>
public readonly record struct ButtonEdge(MouseButtonId Button, bool Down);

/// <summary>
/// Mouse button presses and releases read from the X server's raw input on a connection of our own. The window
/// library keeps only each button's state at the moment it polls, so a press and release that both arrive between two
/// polls vanish there; the raw event stream keeps every edge. Raw events come from anywhere on the screen, so a press
/// counts only while the pointer is inside the window.
/// </summary>
public sealed unsafe class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15;
    private const int XI_RawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;

    private IntPtr display;
    private readonly IntPtr root;
    private readonly int opcode;
    private readonly bool[] down = new bool[2];

    private X11RawButtons(IntPtr display, IntPtr root, int opcode)
    {
        this.display = display;
        this.root = root;
        this.opcode = opcode;
    }

    private static readonly object checkGate = new();
    private static IntPtr checkedDisplay;
    private static string? checkedName;

    /// <summary>
    /// True when the X server the window would use takes a connection; says why not otherwise. The connection stays
    /// open until <see cref="ReleaseDisplayCheck"/>, so a server that ends with its last client outlives the check.
    /// </summary>
    public static bool DisplayAnswers(out string reason)
    {
        reason = "";
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        lock (checkGate)
        {
            if (checkedDisplay != IntPtr.Zero && checkedName == name) return true;
            try
            {
                var dpy = XOpenDisplay(IntPtr.Zero);
                if (dpy == IntPtr.Zero)
                {
                    reason = "cannot be reached";
                    return false;
                }
                if (checkedDisplay != IntPtr.Zero) XCloseDisplay(checkedDisplay);
                checkedDisplay = dpy;
                checkedName = name;
                return true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                reason = "cannot be used: the X client library is missing";
                return false;
            }
        }
    }

    /// <summary>Closes the connection of the last display check (the window holds its own by now).</summary>
    public static void ReleaseDisplayCheck()
    {
        lock (checkGate)
        {
            if (checkedDisplay == IntPtr.Zero) return;
            XCloseDisplay(checkedDisplay);
            checkedDisplay = IntPtr.Zero;
            checkedName = null;
        }
    }

    /// <summary>Opens the reader on the display the window uses; null, saying why, where there is no X server with raw input.</summary>
    public static X11RawButtons? TryOpen(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            reason = "no X display";
            return null;
        }
        try
        {
            var dpy = XOpenDisplay(IntPtr.Zero);
            if (dpy == IntPtr.Zero)
            {
                reason = "the X display could not be opened";
                return null;
            }
            if (!XQueryExtension(dpy, "XInputExtension", out int op, out _, out _))
            {
                XCloseDisplay(dpy);
                reason = "the X server has no input extension";
                return null;
            }
            // Raw events reach the root window from version 2.1 on.
            int major = 2, minor = 1;
            if (XIQueryVersion(dpy, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                XCloseDisplay(dpy);
                reason = "the X server's input extension is older than 2.1";
                return null;
            }
            var rootWindow = XDefaultRootWindow(dpy);
            byte* bits = stackalloc byte[4];
            for (int i = 0; i < 4; i++) bits[i] = 0;
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(dpy, rootWindow, &mask, 1);
            XFlush(dpy);
            return new X11RawButtons(dpy, rootWindow, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X libraries are missing (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>The pointer in screen pixels from the top-left of the screen.</summary>
    public Vector2 Pointer()
    {
        XQueryPointer(display, root, out _, out _, out int x, out int y, out _, out _, out _);
        return new Vector2(x, y);
    }

    /// <summary>
    /// Adds every edge since the last call. A press counts only when <paramref name="insideWindow"/> holds for the
    /// pointer (screen pixels, top-left origin); a release counts for a button whose press counted.
    /// </summary>
    public void Drain(List<ButtonEdge> into, Func<Vector2, bool> insideWindow)
    {
        if (display == IntPtr.Zero) return;
        var ev = stackalloc byte[XEventSize];
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->head.type != GenericEvent || cookie->head.extension != opcode) continue;
            if (!XGetEventData(display, cookie)) continue;
            try
            {
                if (cookie->head.evtype is not (XI_RawButtonPress or XI_RawButtonRelease)) continue;
                var raw = (XIRawEvent*)cookie->data;
                MouseButtonId? button = raw->detail switch { 1 => MouseButtonId.Left, 3 => MouseButtonId.Right, _ => null };
                if (button is not { } b) continue;
                bool press = cookie->head.evtype == XI_RawButtonPress;
                if (press == down[(int)b]) continue;
                if (press && !insideWindow(Pointer())) continue;
                down[(int)b] = press;
                into.Add(new ButtonEdge(b, press));
            }
            finally
            {
                XFreeEventData(display, cookie);
            }
        }
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    private const int XEventSize = 24 * 8;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    // The fields every extension event begins with.
    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public XGenericEvent head;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public XGenericEvent head;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] private static extern bool XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11, CharSet = CharSet.Ansi)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)]
    private static extern bool XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
