using System.Numerics;
using Breachline.Engine.Rendering;

namespace Breachline.Desktop.Rendering;

/// <summary>
/// The camera matrices in the layout raylib uploads. The engine's world is left-handed (Y up,
/// +Z forward, +X right) and OpenGL's is right-handed, so the view first mirrors X: a thing at
/// +X then lands on the right of the screen, and lighting can stay in the engine's own space.
/// </summary>
internal static class ViewMath
{
    static readonly Vector3 Mirror = new(-1f, 1f, 1f);

    /// <summary>World → eye, mirrored, transposed for raylib (its matrices multiply column vectors).</summary>
    public static Matrix4x4 View(in CameraPose camera)
    {
        var eye = camera.Position * Mirror;
        var look = Matrix4x4.CreateLookAt(eye, eye + camera.Forward * Mirror, camera.Up * Mirror);
        return Matrix4x4.Transpose(Matrix4x4.CreateScale(Mirror) * look);
    }

    /// <summary>An OpenGL perspective (depth −1…1) in raylib's layout.</summary>
    public static Matrix4x4 Projection(in CameraPose camera, float aspect)
    {
        var near = camera.Near > 0 ? camera.Near : 0.1f;
        var far = camera.Far > near ? camera.Far : near + 500f;
        var f = 1f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2f * far * near / (near - far),
            0, 0, -1, 0);
    }

    /// <summary>The engine's row-vector world matrix as raylib wants a model transform.</summary>
    public static Matrix4x4 Model(in Matrix4x4 world) => Matrix4x4.Transpose(world);
}
