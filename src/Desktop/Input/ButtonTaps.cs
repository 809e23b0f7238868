using System.Runtime.InteropServices;
using GateRally.Engine;

namespace GateRally.Desktop.Input;

/// <summary>
/// Sees left-button presses and releases that the window's per-frame button state loses: when both arrive
/// between two frames (a quick click, a touchpad tap) the window's state reads "up" before and after, and
/// neither "pressed" nor "released" fires. On X11 the server also sends every button edge as a raw input
/// event to any client that asks for them on the root window; this listens on a connection of its own and
/// counts, per frame, the presses and releases of button 1. Without X11 (or the input extension) it hears
/// nothing and the game works as before.
/// </summary>
public sealed unsafe class ButtonTaps : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllDevices = 0;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;

    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly byte[] eventBuffer = new byte[256];

    private ButtonTaps(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    public bool Listening => display != IntPtr.Zero;

    /// <summary>Presses and releases heard since the last <see cref="Drain"/>, in order (true = press).</summary>
    public int Presses { get; private set; }
    public int Releases { get; private set; }

    /// <summary>True when the last edge heard was a release after a press in the same drain.</summary>
    public bool EndedReleased { get; private set; }

    public static ButtonTaps Open(GameLog log)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return new ButtonTaps(IntPtr.Zero, 0);
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return new ButtonTaps(IntPtr.Zero, 0);
            if (XQueryExtension(display, "XInputExtension", out var op, out _, out _) == 0)
            {
                XCloseDisplay(display);
                log.Write("no X input extension: clicks inside one frame may be missed");
                return new ButtonTaps(IntPtr.Zero, 0);
            }

            int major = 2, minor = 2;
            var masters = XIQueryVersion(display, ref major, ref minor) == 0 && (major > 2 || minor >= 1);
            // Raw events of the master pointer (2.1 and later) come once per edge; older servers send the
            // physical devices' only.
            var mask = stackalloc byte[4];
            mask[0] = mask[1] = mask[2] = mask[3] = 0;
            mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            mask[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var em = new EventMask { DeviceId = masters ? AllMasterDevices : AllDevices, MaskLength = 4, Mask = mask };
            XISelectEvents(display, XDefaultRootWindow(display), &em, 1);
            XFlush(display);
            return new ButtonTaps(display, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new ButtonTaps(IntPtr.Zero, 0);
        }
    }

    /// <summary>Reads what arrived since the last call; <see cref="Presses"/> and <see cref="Releases"/> then count it.</summary>
    public void Drain()
    {
        Presses = 0;
        Releases = 0;
        EndedReleased = false;
        if (display == IntPtr.Zero)
            return;
        fixed (byte* e = eventBuffer)
        {
            // Bounded: a frame never holds more than a handful of button edges.
            for (var guard = 0; guard < 256 && XPending(display) > 0; guard++)
            {
                XNextEvent(display, e);
                if (*(int*)e != GenericEvent || *(int*)(e + CookieExtension) != opcode || XGetEventData(display, e) == 0)
                    continue;
                var type = *(int*)(e + CookieEvType);
                var data = *(byte**)(e + CookieData);
                if (data is not null && *(int*)(data + RawDetail) == LeftButton)
                {
                    if (type == RawButtonPress)
                    {
                        Presses++;
                        EndedReleased = false;
                    }
                    else if (type == RawButtonRelease)
                    {
                        Releases++;
                        EndedReleased = Presses > 0;
                    }
                }

                XFreeEventData(display, e);
            }
        }
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero)
            XCloseDisplay(display);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, byte* xevent);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, byte* cookie);

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, ulong window, EventMask* masks, int count);
}
