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
    /// <summary>Stored beside the options: the renderer seen last, so the next start opens the window right the first time.</summary>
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

    static bool TryLoadGl(out IntPtr gl)
    {
        if (OperatingSystem.IsWindows()) return NativeLibrary.TryLoad("opengl32.dll", out gl);
        if (OperatingSystem.IsMacOS()) return NativeLibrary.TryLoad("/System/Library/Frameworks/OpenGL.framework/OpenGL", out gl);
        return NativeLibrary.TryLoad("libGL.so.1", out gl) || NativeLibrary.TryLoad("libGL.so", out gl);
    }
}
