using Breachline.Engine.Scenes;

namespace Breachline.Kit.Control;

/// <summary>
/// Look movement is measured in look pixels: pixels of a screen <see cref="ScreenWidth"/> wide.
/// A drag across the whole screen is then the same turn in any window, on any device.
/// </summary>
public static class LookPixels
{
    /// <summary>The width, in look pixels, of every screen.</summary>
    public const float ScreenWidth = 1280f;

    /// <summary>Look pixels in one window pixel of <paramref name="scene"/>'s screen.</summary>
    public static float PerWindowPixel(Scene scene) => ScreenWidth / scene.Ui.Width;
}
