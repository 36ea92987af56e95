using Breachline.Desktop.Hosting;
using Raylib_cs;

namespace Breachline.Desktop.Tests.Hosting;

/// <summary>A frame read back from the window, for asserting on colours.</summary>
public sealed unsafe class Pixels : IDisposable
{
    readonly Image image;
    readonly Color* colors;

    public Pixels(WindowHost host)
    {
        image = host.CaptureFrame();
        colors = Raylib.LoadImageColors(image);
    }

    public int Width => image.Width;
    public int Height => image.Height;

    public Color this[int x, int y] => colors[y * image.Width + x];

    /// <summary>True when the pixel is within <paramref name="tolerance"/> of the colour on every channel.</summary>
    public bool Near(int x, int y, Color expected, int tolerance = 12)
    {
        var c = this[x, y];
        return Math.Abs(c.R - expected.R) <= tolerance && Math.Abs(c.G - expected.G) <= tolerance && Math.Abs(c.B - expected.B) <= tolerance;
    }

    /// <summary>Share of pixels in the rectangle for which <paramref name="test"/> holds.</summary>
    public double Share(int x0, int y0, int w, int h, Func<Color, bool> test)
    {
        var hits = 0;
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
                if (test(this[x, y])) hits++;
        return hits / (double)(w * h);
    }

    public static bool Reddish(Color c) => c.R > 120 && c.R > c.G * 2 && c.R > c.B * 2;
    public static bool Greenish(Color c) => c.G > 100 && c.G > c.R * 1.6 && c.G > c.B * 1.6;

    public void Dispose()
    {
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
    }
}
