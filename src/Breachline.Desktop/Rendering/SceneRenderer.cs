using System.Numerics;
using Breachline.Engine;
using Raylib_cs;

namespace Breachline.Desktop.Rendering;

/// <summary>
/// Draws the engine's <see cref="DrawList"/>: sky, lit primitives (opaque first, then see-through
/// ones), blob shadows, particles and, when asked, debug boxes. Meshes, the shader and textures
/// are made once; a frame allocates nothing.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    readonly Mesh[] meshes = new Mesh[5];
    readonly LitShader shader;
    readonly Material material;
    readonly Texture2D dot;
    readonly BlobShadows shadows = new();

    public SceneRenderer()
    {
        meshes[(int)ShapeKind.Box] = PrimitiveShapes.Box().Upload();
        meshes[(int)ShapeKind.Sphere] = PrimitiveShapes.Sphere().Upload();
        meshes[(int)ShapeKind.Capsule] = PrimitiveShapes.Capsule().Upload();
        meshes[(int)ShapeKind.Cylinder] = PrimitiveShapes.Cylinder().Upload();
        meshes[(int)ShapeKind.Plane] = PrimitiveShapes.Plane().Upload();
        shader = new LitShader();
        if (!shader.Compiled) Log.Error("renderer: the lit shader did not compile; drawing unlit");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        dot = SoftDot.Load();
    }

    /// <summary>Outlines every item's bounds and the world axes; off unless a developer turns it on.</summary>
    public bool DebugLines { get; set; }

    /// <summary>The cached unit mesh of <paramref name="shape"/> (the benchmark draws them bare too).</summary>
    public Mesh MeshOf(ShapeKind shape) => meshes[(int)shape];

    public void Draw(DrawList list, int width, int height)
    {
        SkyBackdrop.Draw(list.Look, list.Camera, width, height);
        Begin3D(list.Camera, width, height);
        shader.SetFrame(list.Look, list.Camera.Position);

        var items = list.Items;
        var glow = float.NaN;
        for (var pass = 0; pass < 2; pass++)
        {
            var seeThrough = pass == 1;
            for (var i = 0; i < items.Length; i++)
            {
                ref readonly var item = ref items[i];
                if (item.Color.A < 1f != seeThrough || item.Color.A <= 0f) continue;
                if (item.Glow != glow) { glow = item.Glow; shader.SetGlow(glow); }
                material.Maps[(int)MaterialMapIndex.Albedo].Color = item.Color.ToRaylib();
                Raylib.DrawMesh(meshes[(int)item.Shape], material, ViewMath.Model(item.World));
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        shadows.Draw(list, dot);
        ParticleBatch.Draw(list, dot);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();

        if (DebugLines) DrawDebug(list);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Enters raylib's 3D mode (depth test, batch flushed), then puts our own mirrored view and
    /// projection in place of the ones raylib derived from its camera.
    /// </summary>
    public static void Begin3D(in CameraPose camera, int width, int height)
    {
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(ViewMath.Projection(camera, (float)width / Math.Max(1, height)));
        Rlgl.SetMatrixModelView(ViewMath.View(camera));
    }

    static void DrawDebug(DrawList list)
    {
        foreach (ref readonly var item in list.Items)
        {
            var b = Bounds.Of(item);
            Raylib.DrawCubeWiresV(b.Centre, b.Half * 2f, new Raylib_cs.Color(255, 255, 0, 160));
        }
        Raylib.DrawLine3D(Vector3.Zero, Vector3.UnitX * 2f, Raylib_cs.Color.Red);
        Raylib.DrawLine3D(Vector3.Zero, Vector3.UnitY * 2f, Raylib_cs.Color.Green);
        Raylib.DrawLine3D(Vector3.Zero, Vector3.UnitZ * 2f, Raylib_cs.Color.Blue);
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(dot);
        foreach (var m in meshes) Raylib.UnloadMesh(m);
        shader.Dispose();
    }
}
