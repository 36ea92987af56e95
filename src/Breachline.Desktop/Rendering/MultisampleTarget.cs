using Breachline.Engine.Diagnostics;
using Raylib_cs;

namespace Breachline.Desktop.Rendering;

/// <summary>
/// Anti-aliasing a player can change while playing. A raylib window's own samples are fixed when
/// it opens, and its creation offers 4 or none; instead the frame is drawn into an off-screen
/// framebuffer with the samples asked for (2 or 4) and resolved into the window's single-sample
/// buffer before it is read or shown. Off draws straight into the window and costs nothing.
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    const uint RenderbufferTarget = 0x8D41, Rgba8 = 0x8058, Depth24 = 0x81A6;
    const uint MaxSamplesName = 0x8D57, RenderbufferSamples = 0x8CAB;
    const uint FramebufferTarget = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    const uint ColorBufferBit = 0x4000, Nearest = 0x2600;

    // Raylib's own bindings make the framebuffer and attach to it; what they lack (renderbuffer
    // storage with samples, the resolve, the driver's limit) comes from the platform's GL loader.
    readonly delegate* unmanaged<int, uint*, void> genRenderbuffers;
    readonly delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
    readonly delegate* unmanaged<int, uint*, void> deleteFramebuffers;
    readonly delegate* unmanaged<uint, uint, void> bindRenderbuffer;
    readonly delegate* unmanaged<uint, int, uint, int, int, void> renderbufferStorageMultisample;
    readonly delegate* unmanaged<uint, uint, int*, void> getRenderbufferParameter;
    readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
    readonly delegate* unmanaged<uint, int*, void> getInteger;
    readonly delegate* unmanaged<uint> getError;

    uint framebuffer, color, depth;
    int width, height, asked;
    // The request that last failed, so a driver that refuses a size is not asked again every frame.
    (int Samples, int Width, int Height) refused;
    bool drawing, resolvedOnce;

    MultisampleTarget(IntPtr[] entries)
    {
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)entries[0];
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)entries[1];
        deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)entries[2];
        bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)entries[3];
        renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)entries[4];
        getRenderbufferParameter = (delegate* unmanaged<uint, uint, int*, void>)entries[5];
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)entries[6];
        getInteger = (delegate* unmanaged<uint, int*, void>)entries[7];
        getError = (delegate* unmanaged<uint>)entries[8];
        int max;
        getInteger(MaxSamplesName, &max);
        MaxSamples = max;
    }

    static readonly string[] EntryNames =
    {
        "glGenRenderbuffers", "glDeleteRenderbuffers", "glDeleteFramebuffers", "glBindRenderbuffer",
        "glRenderbufferStorageMultisample", "glGetRenderbufferParameteriv", "glBlitFramebuffer",
        "glGetIntegerv", "glGetError",
    };

    /// <summary>The most samples a pixel the driver says it can draw (GL_MAX_SAMPLES).</summary>
    public int MaxSamples { get; }

    /// <summary>Samples a pixel of the frame being drawn: what the driver gave for the last request, 0 when drawing straight into the window.</summary>
    public int Samples { get; private set; }

    /// <summary>Why the driver refused the first resolve (and so the frame is drawn straight into the window from then on); null while it has not.</summary>
    public string? Refusal { get; private set; }

    /// <summary>
    /// The off-screen path of the current GL context, or null with <paramref name="problem"/>
    /// saying why: a GL older than 3.3 (or GLES 3), a missing entry point, or a driver that draws
    /// no more than one sample or refuses a multisampled framebuffer.
    /// </summary>
    public static MultisampleTarget? TryCreate(out string? problem)
    {
        var version = Rlgl.GetVersion();
        // GLES 3 is past the end of the binding's list of versions.
        if (version is not (GlVersion.OpenGl33 or GlVersion.OpenGl43) && (int)version != 6)
        {
            problem = $"the GL context is {version}, which has no multisampled framebuffers";
            return null;
        }
        var entries = new IntPtr[EntryNames.Length];
        for (var i = 0; i < entries.Length; i++)
        {
            entries[i] = GlDriver.ProcAddress(EntryNames[i]);
            if (entries[i] == IntPtr.Zero)
            {
                problem = $"the GL loader has no {EntryNames[i]}";
                return null;
            }
        }
        var target = new MultisampleTarget(entries);
        problem = target.Probe();
        if (problem == null) return target;
        target.Dispose();
        return null;
    }

    /// <summary>
    /// The samples the driver gives when <paramref name="samples"/> are asked: a driver may give
    /// more than asked (one with only a 4-sample mode gives 4 for 2). Only before the first frame.
    /// </summary>
    public int GivenFor(int samples)
    {
        if (!Allocate(samples, 8, 8)) return 0;
        var given = Samples;
        Release();
        return given;
    }

    // Not resolved here: a software driver compiles its resolve the first time (some 30 ms under
    // llvmpipe), which a player who keeps anti-aliasing off should not wait for at every start.
    string? Probe()
    {
        if (MaxSamples < 2) return $"the driver draws at most {MaxSamples} sample(s) a pixel";
        if (!Allocate(2, 8, 8)) return "the driver refused a multisampled framebuffer";
        Release();
        return null;
    }

    /// <summary>
    /// Draws what follows into a <paramref name="width"/> × <paramref name="height"/> frame of
    /// <paramref name="samples"/> a pixel until <see cref="Resolve"/>; none (or a request the
    /// driver refused, which is logged once) draws straight into the window.
    /// </summary>
    public void Begin(int samples, int width, int height)
    {
        // A minimized window has no pixels to draw into.
        if (samples <= 0 || width <= 0 || height <= 0 || Refusal != null || refused == (samples, width, height))
        {
            if (framebuffer != 0) Release();
            return;
        }
        if ((samples, width, height) != (asked, this.width, this.height) || framebuffer == 0)
        {
            Release();
            if (!Allocate(samples, width, height))
            {
                refused = (samples, width, height);
                Log.Error($"window: the driver refused a {width}×{height} frame of {samples} samples a pixel; drawing without anti-aliasing");
                return;
            }
        }
        Bind();
    }

    /// <summary>Resolves the multisampled frame into the window's buffer, where it is read and shown; nothing when drawing straight into the window.</summary>
    public void Resolve()
    {
        if (!drawing) return;
        if (!resolvedOnce) DrainErrors();
        Rlgl.BindFramebuffer(ReadFramebuffer, framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        Rlgl.BindFramebuffer(FramebufferTarget, 0);
        drawing = false;
        if (resolvedOnce) return;
        resolvedOnce = true;
        // A driver that cannot resolve into the window's buffer says so at the first try.
        var error = getError();
        if (error == 0) return;
        Refusal = $"the driver refused to resolve a multisampled frame (GL error 0x{error:x})";
        Release();
    }

    void Bind()
    {
        Rlgl.BindFramebuffer(FramebufferTarget, framebuffer);
        drawing = true;
    }

    bool Allocate(int samples, int w, int h)
    {
        DrainErrors();
        uint c, d;
        genRenderbuffers(1, &c);
        genRenderbuffers(1, &d);
        color = c;
        depth = d;
        bindRenderbuffer(RenderbufferTarget, color);
        renderbufferStorageMultisample(RenderbufferTarget, samples, Rgba8, w, h);
        int given;
        getRenderbufferParameter(RenderbufferTarget, RenderbufferSamples, &given);
        bindRenderbuffer(RenderbufferTarget, depth);
        // The same count as the colour's: the driver may have given more than asked.
        renderbufferStorageMultisample(RenderbufferTarget, given, Depth24, w, h);
        bindRenderbuffer(RenderbufferTarget, 0);
        framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(framebuffer, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        var ok = getError() == 0 && given >= 2 && Rlgl.FramebufferComplete(framebuffer);
        if (!ok)
        {
            Release();
            return false;
        }
        (asked, width, height, Samples) = (samples, w, h, given);
        return true;
    }

    void Release()
    {
        drawing = false;
        Samples = 0;
        if (framebuffer == 0 && color == 0) return;
        Rlgl.BindFramebuffer(FramebufferTarget, 0);
        uint f = framebuffer, c = color, d = depth;
        // Raylib's own unload would delete the depth attachment as it guesses; these are ours.
        if (f != 0) deleteFramebuffers(1, &f);
        if (c != 0) deleteRenderbuffers(1, &c);
        if (d != 0) deleteRenderbuffers(1, &d);
        framebuffer = color = depth = 0;
    }

    void DrainErrors()
    {
        for (var i = 0; i < 16 && getError() != 0; i++) { }
    }

    public void Dispose() => Release();
}
