using System.Runtime.InteropServices;
using Breachline.Engine.Diagnostics;

namespace Breachline.Desktop.Rendering;

/// <summary>
/// What the GL driver says it is, and the anti-aliasing that suits it. A software renderer (a
/// machine without a GPU, a virtual display) draws every sample on the CPU: 4 samples a pixel cost
/// it nearly three times the process's CPU and dropped frames under load, so it gets none; any
/// other renderer gets 4.
/// </summary>
public static class GlDriver
{
    /// <summary>Stored beside the options: the renderer seen last, the guess for a run whose own cannot be read.</summary>
    public const string RendererKey = "video.renderer";

    const uint RendererName = 0x1F01;

    // Words that only software rasterizers put in their renderer string.
    static readonly string[] SoftwareWords =
    {
        "llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "lavapipe",
        "gdi generic", "microsoft basic render",
    };

    /// <summary>True for a renderer string that names a software rasterizer (any case).</summary>
    public static bool IsSoftware(string renderer) =>
        SoftwareWords.Any(w => renderer.Contains(w, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Samples a pixel that suit <paramref name="renderer"/>: none for a software renderer, 4
    /// otherwise; an unknown renderer (null or empty: not read yet) gets none, the cheap guess.
    /// </summary>
    public static int SuitedSamples(string? renderer) =>
        string.IsNullOrWhiteSpace(renderer) || IsSoftware(renderer) ? 0 : 4;

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    delegate IntPtr GetStringFn(uint name);

    /// <summary>The current GL context's renderer string, or null where the GL library or its answer cannot be had.</summary>
    public static string? ReadRenderer()
    {
        try
        {
            if (!TryLoadGl(out var gl) || !NativeLibrary.TryGetExport(gl, "glGetString", out var fn)) return null;
            var text = Marshal.GetDelegateForFunctionPointer<GetStringFn>(fn)(RendererName);
            return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or MarshalDirectiveException)
        {
            Log.Info($"window: the GL renderer could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The address of GL function <paramref name="name"/> in the current context, from the
    /// platform's own loader (the one the window's context came from), or zero where it has none.
    /// A GLX loader answers for any name, so a found address says nothing of what the driver
    /// supports: the caller checks the GL version first.
    /// </summary>
    public static unsafe IntPtr ProcAddress(string name)
    {
        try
        {
            if (!TryLoadGl(out var gl)) return IntPtr.Zero;
            var text = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* at = text)
            {
                if (OperatingSystem.IsWindows())
                {
                    // wglGetProcAddress knows only what came after GL 1.1 (and some drivers answer
                    // 1, 2, 3 or -1 for "no"); the rest is opengl32.dll's own export.
                    var p = NativeLibrary.TryGetExport(gl, "wglGetProcAddress", out var wgl) ? ((delegate* unmanaged<byte*, IntPtr>)wgl)(at) : IntPtr.Zero;
                    if (p is > 3 or < -1) return p;
                    return NativeLibrary.TryGetExport(gl, name, out var export) ? export : IntPtr.Zero;
                }
                if (OperatingSystem.IsMacOS()) return NativeLibrary.TryGetExport(gl, name, out var mac) ? mac : IntPtr.Zero;
                // An X window's context is GLX's, a Wayland window's EGL's.
                if (NativeLibrary.TryGetExport(gl, "glXGetCurrentContext", out var glxCurrent)
                    && ((delegate* unmanaged<IntPtr>)glxCurrent)() != IntPtr.Zero
                    && NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var glx))
                    return ((delegate* unmanaged<byte*, IntPtr>)glx)(at);
                if (NativeLibrary.TryLoad("libEGL.so.1", out var egl)
                    && NativeLibrary.TryGetExport(egl, "eglGetCurrentContext", out var eglCurrent)
                    && ((delegate* unmanaged<IntPtr>)eglCurrent)() != IntPtr.Zero
                    && NativeLibrary.TryGetExport(egl, "eglGetProcAddress", out var eglProc))
                    return ((delegate* unmanaged<byte*, IntPtr>)eglProc)(at);
                return IntPtr.Zero;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info($"window: the GL loader could not be used for {name}: {e.Message}");
            return IntPtr.Zero;
        }
    }

    static bool TryLoadGl(out IntPtr gl)
    {
        if (OperatingSystem.IsWindows()) return NativeLibrary.TryLoad("opengl32.dll", out gl);
        if (OperatingSystem.IsMacOS()) return NativeLibrary.TryLoad("/System/Library/Frameworks/OpenGL.framework/OpenGL", out gl);
        return NativeLibrary.TryLoad("libGL.so.1", out gl) || NativeLibrary.TryLoad("libGL.so", out gl);
    }
}
