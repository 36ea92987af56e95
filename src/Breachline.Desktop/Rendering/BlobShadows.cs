using Breachline.Engine.Rendering;
using Raylib_cs;

namespace Breachline.Desktop.Rendering;

/// <summary>
/// A soft dark disc on whatever surface lies below each shadow-casting prop or character, fading
/// and spreading with height. Cheap, always readable, and enough to sit things on the ground.
/// Large pieces (floors, walls) cast none: their footprint would be a smear, not a shadow.
/// </summary>
internal sealed class BlobShadows
{
    const float LargestFootprint = 2.5f;
    const float FadeHeight = 3f;
    const float Strength = 0.7f;
    const float Lift = 0.012f;

    Bounds[] bounds = new Bounds[256];

    public void Draw(DrawList list, Texture2D dot)
    {
        var items = list.Items;
        if (bounds.Length < items.Length) bounds = new Bounds[items.Length * 2];
        for (var i = 0; i < items.Length; i++) bounds[i] = Bounds.Of(items[i]);

        Rlgl.SetTexture(dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < items.Length; i++)
        {
            if (!items[i].CastsShadow || items[i].Shape == ShapeKind.Plane) continue;
            var b = bounds[i];
            if (b.Half.X > LargestFootprint || b.Half.Z > LargestFootprint) continue;
            if (!GroundBelow(items.Length, i, out var ground)) continue;
            var height = MathF.Max(0f, b.Bottom - ground);
            var fade = 1f - height / FadeHeight;
            if (fade <= 0f) continue;
            var spread = 1.4f + height * 0.2f;
            var alpha = (byte)(Strength * fade * items[i].Color.A * 255f);
            Disc(b.Centre.X, ground + Lift, b.Centre.Z, b.Half.X * spread, b.Half.Z * spread, alpha);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The highest top under item <paramref name="self"/>'s centre that is not above its bottom.</summary>
    bool GroundBelow(int count, int self, out float ground)
    {
        var b = bounds[self];
        var found = false;
        ground = float.NegativeInfinity;
        for (var j = 0; j < count; j++)
        {
            if (j == self) continue;
            var other = bounds[j];
            var top = other.Top;
            if (top > b.Bottom + 0.05f || top <= ground || !other.CoversXZ(b.Centre.X, b.Centre.Z)) continue;
            ground = top;
            found = true;
        }
        return found;
    }

    static void Disc(float x, float y, float z, float rx, float rz, byte alpha)
    {
        Rlgl.Color4ub(0, 0, 0, alpha);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(x - rx, y, z - rz);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(x - rx, y, z + rz);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(x + rx, y, z + rz);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(x + rx, y, z - rz);
    }
}
