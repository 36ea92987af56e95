/*
 * Turns each particle into four immediate-mode vertices, offset along the camera's own right and
 * up axes so the quad faces the viewer. SceneRenderer calls Draw inside its 3D pass, with depth
 * writes and culling already switched off.
 */
using System.Numerics;
using Breachline.Engine.Rendering;
using Raylib_cs;

namespace Breachline.Desktop.Rendering;

/// <summary>Every live particle as one camera-facing soft quad, all in a single batch.</summary>
internal static class ParticleBatch
{
    public static void Draw(DrawList list, Texture2D dot)
    {
        var particles = list.Particles;
        if (particles.Length == 0) return;
        var right = Vector3.Transform(Vector3.UnitX, list.Camera.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, list.Camera.Rotation);
        Rlgl.SetTexture(dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var r = right * (p.Size * 0.5f);
            var u = up * (p.Size * 0.5f);
            var c = p.Color.ToRaylib();
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            // The offsets are half sizes, so Size 2 reaches 1 unit each way from Position.
            Corner(p.Position - r - u, 0, 1);
            Corner(p.Position + r - u, 1, 1);
            Corner(p.Position + r + u, 1, 0);
            Corner(p.Position - r + u, 0, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Corner(Vector3 at, float u, float v)
    {
        // Must come before Vertex3f, which records the current texture coordinate and colour.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(at.X, at.Y, at.Z);
    }
}
