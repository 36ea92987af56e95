using Breachline.Engine.Rendering;
using Raylib_cs;

namespace Breachline.Desktop.Rendering;

/// <summary>
/// Fills the frame with the scene's sky: the sky colour above, fading into a pale haze at the
/// horizon (placed from the camera's pitch, so it stays level with the fogged ground).
/// </summary>
internal static class SkyBackdrop
{
    public static void Draw(in LookSettings look, in CameraPose camera, int width, int height)
    {
        var sky = look.Sky.ToRaylib();
        var hazeColor = look.FogFar > 0 ? Engine.Data.Color.Lerp(look.Sky, look.FogColor, 0.75f) : Engine.Data.Color.Lerp(look.Sky, Engine.Data.Color.White, 0.3f);
        var haze = hazeColor.ToRaylib();

        var forward = camera.Forward;
        var pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        var halfFov = camera.FieldOfView * MathF.PI / 360f;
        var horizon = height * 0.5f * (1f + MathF.Tan(pitch) / MathF.Tan(halfFov));
        horizon = Math.Clamp(horizon, -height, 2f * height);
        // Cleared to the haze, only the part above the horizon is painted: less fill for a
        // software rasterizer, and the ground usually covers the rest anyway.
        Raylib.ClearBackground(haze);
        var band = height * 0.45f;
        var top = (int)(horizon - band);
        if (top > 0) Raylib.DrawRectangle(0, 0, width, top, sky);
        Raylib.DrawRectangleGradientV(0, top, width, (int)band, sky, haze);
    }
}
