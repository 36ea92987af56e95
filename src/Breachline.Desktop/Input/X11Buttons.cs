using System.Runtime.InteropServices;
using Breachline.Engine.Diagnostics;

namespace Breachline.Desktop.Input;

/// <summary>
/// Mouse button presses read from the X server's raw input events (XInput 2.2) on a connection
/// of our own. Raylib keeps only where a button ended up at each frame, so a click whose press
/// and release both arrive between two frames (a quick click, a touchpad tap) never shows there;
/// raw events list every press and release. A press counts while the cursor is over the window,
/// and its release counts wherever it happens, as the window itself would see them. Raw events
/// carry physical button numbers, so the pointer's button mapping (left-handed set-ups) is applied.
/// </summary>
internal sealed unsafe class X11Buttons : IDisposable
{
    const string X11 = "libX11.so.6";
    const string Xi = "libXi.so.6";
    const int GenericEvent = 35, MappingNotify = 34, MappingPointer = 2;
    const int RawButtonPress = 15, RawButtonRelease = 16, AllMasterDevices = 1;
    const int LeftButton = 1, RightButton = 3;

    readonly IntPtr display;
    readonly int opcode;
    readonly byte[] mapping = new byte[256];
    readonly byte[] ev = new byte[192];
    int mapped;
    bool leftDown, rightDown;

    X11Buttons(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        ReadMapping();
    }

    /// <summary>The reader, or null (logged once) where there is no X display with XInput 2.2.</summary>
    public static X11Buttons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (IntPtr.Size != 8) return Unavailable("the raw event layout read here is the 64-bit one");
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return Unavailable("the X display cannot be opened");
            int major = 2, minor = 2;
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _)
                || XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 2))
            {
                _ = XCloseDisplay(display);
                return Unavailable("the X server has no XInput 2.2");
            }
            // Version 2.2 is asked for above: only from 2.1 on are raw events sent while a window holds the pointer grab a press starts.
            var bits = stackalloc byte[4];
            bits[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
            bits[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
            if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != 0)
            {
                _ = XCloseDisplay(display);
                return Unavailable("the X server refused to send raw button events");
            }
            _ = XFlush(display);
            return new X11Buttons(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return Unavailable($"{ex.GetType().Name}: {ex.Message}");
        }
    }

    static X11Buttons? Unavailable(string why)
    {
        Log.Info($"input: mouse buttons are read once a frame ({why}); a click shorter than a frame may be missed");
        return null;
    }

    /// <summary>Reads the presses and releases since the last call into this frame's left and right buttons.</summary>
    public void Read(bool cursorOnWindow, out RawButton left, out RawButton right)
    {
        int leftPresses = 0, rightPresses = 0;
        fixed (byte* e = ev)
        {
            while (XPending(display) > 0)
            {
                _ = XNextEvent(display, e);
                var type = *(int*)e;
                if (type == MappingNotify && *(int*)(e + 40) == MappingPointer) { ReadMapping(); continue; }
                if (type != GenericEvent || *(int*)(e + 32) != opcode || XGetEventData(display, e) == 0) continue;
                var kind = *(int*)(e + 36);
                var data = *(byte**)(e + 48);
                var button = Logical(*(int*)(data + 56));
                XFreeEventData(display, e);
                if (kind == RawButtonPress && cursorOnWindow)
                {
                    if (button == LeftButton) { leftPresses++; leftDown = true; }
                    else if (button == RightButton) { rightPresses++; rightDown = true; }
                }
                else if (kind == RawButtonRelease)
                {
                    if (button == LeftButton) leftDown = false;
                    else if (button == RightButton) rightDown = false;
                }
            }
        }
        left = new RawButton(leftDown, leftPresses);
        right = new RawButton(rightDown, rightPresses);
    }

    int Logical(int physical) => physical >= 1 && physical <= mapped ? mapping[physical - 1] : physical;

    void ReadMapping()
    {
        fixed (byte* m = mapping) mapped = XGetPointerMapping(display, m, mapping.Length);
    }

    public void Dispose() => _ = XCloseDisplay(display);

    [StructLayout(LayoutKind.Sequential)]
    struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    // Event offsets above are those of the 64-bit Xlib structures: XGenericEventCookie (extension
    // 32, evtype 36, data 48), XIRawEvent (detail 56) and XMappingEvent (request 40).
    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)] static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] static extern int XGetPointerMapping(IntPtr display, byte* map, int count);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, IntPtr window, EventMask* masks, int count);
}
