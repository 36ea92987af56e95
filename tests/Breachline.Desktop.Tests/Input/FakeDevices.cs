using System.Runtime.InteropServices;
using Breachline.Desktop.Tests.Hosting;

namespace Breachline.Desktop.Tests.Input;

/// <summary>
/// Real mouse and key events sent through the X server (its XTEST extension), so a test sees what
/// a player's quick click or key tap does to the window: the same path from the X server through
/// raylib into the game. Only on a display without a window manager, as under xvfb-run: on a
/// desktop in use the events would go to whatever the person is doing.
/// </summary>
internal sealed unsafe class FakeDevices : IDisposable
{
    public const ulong Space = 0x20, F12 = 0xffc9;

    readonly IntPtr display;

    FakeDevices(IntPtr display) => this.display = display;

    /// <summary>The devices, or a skip of the calling test with the reason they cannot be used.</summary>
    public static FakeDevices Open()
    {
        IntPtr display;
        try { display = XOpenDisplay(IntPtr.Zero); }
        catch (DllNotFoundException) { display = IntPtr.Zero; }
        Skip.If(display == IntPtr.Zero, "no X display to send events to: " + WindowFixture.NoDisplay);
        var devices = new FakeDevices(display);
        try
        {
            Skip.IfNot(XTestQueryExtension(display, out _, out _, out _, out _), "the X server has no XTEST extension (Xvfb has it: run under xvfb-run)");
        }
        catch (DllNotFoundException)
        {
            devices.Dispose();
            Skip.If(true, "libXtst.so.6 is not installed (apt-get install libxtst6)");
        }
        if (devices.HasWindowManager())
        {
            devices.Dispose();
            Skip.If(true, "a window manager runs on this display, so it is someone's desktop: run under xvfb-run");
        }
        return devices;
    }

    public void MoveTo(int x, int y)
    {
        Assert.NotEqual(0, XTestFakeMotionEvent(display, -1, x, y, 0));
        _ = XSync(display, false);
    }

    /// <summary>A press and release sent together, as a quick click or a touchpad tap arrives.</summary>
    public void Click(uint button)
    {
        Assert.NotEqual(0, XTestFakeButtonEvent(display, button, true, 0));
        Assert.NotEqual(0, XTestFakeButtonEvent(display, button, false, 0));
        _ = XSync(display, false);
    }

    /// <summary>A key pressed and released together, as a quick tap between two frames arrives.</summary>
    public void Tap(ulong keysym)
    {
        Key(keysym, true);
        Key(keysym, false);
    }

    public void Key(ulong keysym, bool down)
    {
        Assert.NotEqual(0, XTestFakeKeyEvent(display, XKeysymToKeycode(display, keysym), down, 0));
        _ = XSync(display, false);
    }

    bool HasWindowManager()
    {
        var atom = XInternAtom(display, "_NET_SUPPORTING_WM_CHECK", true);
        if (atom == IntPtr.Zero) return false;
        var found = XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 1, false, IntPtr.Zero, out var type, out _, out _, out _, out var data) == 0;
        if (data != IntPtr.Zero) _ = XFree(data);
        return found && type != IntPtr.Zero;
    }

    public void Dispose() => _ = XCloseDisplay(display);

    const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";
    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern int XSync(IntPtr display, bool discard);
    [DllImport(X11)] static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XFree(IntPtr data);
    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)] static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)]
    static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, bool delete, IntPtr type,
        out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
    [DllImport(Xtst)] static extern bool XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);
    [DllImport(Xtst)] static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport(Xtst)] static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);
    [DllImport(Xtst)] static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool press, ulong delay);
}
