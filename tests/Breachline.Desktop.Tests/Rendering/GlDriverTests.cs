using Breachline.Desktop.Rendering;

namespace Breachline.Desktop.Tests.Rendering;

public class GlDriverTests
{
    [Theory]
    // the renderer string the driver reports → the samples a pixel that suit it
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 0)]
    [InlineData("softpipe", 0)]
    [InlineData("Software Rasterizer", 0)]
    [InlineData("Mesa X11 swrast", 0)]
    [InlineData("Google SwiftShader", 0)]
    [InlineData("GDI Generic", 0)]
    [InlineData("Microsoft Basic Render Driver", 0)]
    [InlineData("LLVMPIPE (LLVM 17.0.6, 128 bits)", 0)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 4)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", 4)]
    [InlineData("AMD Radeon RX 6700 XT (radeonsi, navi22, LLVM 15.0.6, DRM 3.49)", 4)]
    [InlineData("Apple M1", 4)]
    // Not read (no GL library, no context): the cheap guess, which a GPU's window mends on opening.
    [InlineData(null, 0)]
    [InlineData("", 0)]
    public void A_software_renderer_gets_no_anti_aliasing_and_any_other_four_samples(string? renderer, int samples) =>
        Assert.Equal(samples, GlDriver.SuitedSamples(renderer));
}
