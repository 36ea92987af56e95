using Raylib_cs;

namespace Breachline.Desktop.Rendering;

/// <summary>A white disc fading to clear at its rim: the texture of blob shadows and particles.</summary>
internal static class SoftDot
{
    public static Texture2D Load()
    {
        var image = Raylib.GenImageGradientRadial(64, 64, 0.1f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }
}
