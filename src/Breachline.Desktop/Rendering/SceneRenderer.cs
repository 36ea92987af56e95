using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Rendering;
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
    readonly LitShader instancedShader;
    readonly Material material;
    readonly Material instancedMaterial;
    readonly Matrix4x4[] batchTransforms = new Matrix4x4[LitShader.Batch];
    readonly Vector4[] batchLooks = new Vector4[LitShader.Batch];
    readonly Texture2D dot;
    readonly BlobShadows shadows = new();
    int[] order = new int[256];
    float[] keys = new float[256];
    int opaqueCount, seeThroughEnd;

    public SceneRenderer()
    {
        meshes[(int)ShapeKind.Box] = PrimitiveShapes.Box().Upload();
        meshes[(int)ShapeKind.Sphere] = PrimitiveShapes.Sphere().Upload();
        meshes[(int)ShapeKind.Capsule] = PrimitiveShapes.Capsule().Upload();
        meshes[(int)ShapeKind.Cylinder] = PrimitiveShapes.Cylinder().Upload();
        meshes[(int)ShapeKind.Plane] = PrimitiveShapes.Plane().Upload();
        shader = new LitShader(instanced: false);
        instancedShader = new LitShader(instanced: true);
        if (!shader.Compiled || !instancedShader.Compiled) Log.Error("renderer: the lit shader did not compile; drawing unlit");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        instancedMaterial = Raylib.LoadMaterialDefault();
        instancedMaterial.Shader = instancedShader.Shader;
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
        instancedShader.SetFrame(list.Look, list.Camera.Position);

        var items = list.Items;
        Sort(items, list.Camera.Position);
        // Opaque shapes go in a few instanced draws per kind, nearest first so hidden pixels fail
        // the depth test before shading: a software rasterizer pays dearly for every draw call.
        for (var shape = 0; shape < meshes.Length; shape++) DrawOpaque(items, (ShapeKind)shape);
        // See-through ones one by one, farthest first, so each blends over what lies behind it.
        var glow = float.NaN;
        var rim = float.NaN;
        for (var k = seeThroughEnd - 1; k >= opaqueCount; k--) DrawItem(items[order[k]], ref glow, ref rim);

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

    void DrawOpaque(ReadOnlySpan<DrawItem> items, ShapeKind shape)
    {
        var n = 0;
        for (var k = 0; k < opaqueCount; k++)
        {
            ref readonly var item = ref items[order[k]];
            if (item.Shape != shape) continue;
            batchTransforms[n] = ViewMath.Model(item.World);
            batchLooks[n] = new Vector4(item.Color.R, item.Color.G, item.Color.B, LitShader.PackLook(item.Glow, item.Rim));
            if (++n == LitShader.Batch) { FlushBatch(shape, n); n = 0; }
        }
        if (n > 0) FlushBatch(shape, n);
    }

    void FlushBatch(ShapeKind shape, int count)
    {
        instancedShader.SetLooks(batchLooks.AsSpan(0, count));
        Raylib.DrawMeshInstanced(meshes[(int)shape], instancedMaterial, batchTransforms, count);
    }

    void DrawItem(in DrawItem item, ref float glow, ref float rim)
    {
        if (item.Glow != glow) { glow = item.Glow; shader.SetGlow(glow); }
        if (item.Rim != rim) { rim = item.Rim; shader.SetRim(rim); }
        material.Maps[(int)MaterialMapIndex.Albedo].Color = item.Color.ToRaylib();
        Raylib.DrawMesh(meshes[(int)item.Shape], material, ViewMath.Model(item.World));
    }

    /// <summary>Lists the opaque items by distance, then the see-through ones by distance; fully clear ones are left out.</summary>
    void Sort(ReadOnlySpan<DrawItem> items, Vector3 eye)
    {
        if (order.Length < items.Length)
        {
            order = new int[items.Length * 2];
            keys = new float[items.Length * 2];
        }
        opaqueCount = 0;
        for (var i = 0; i < items.Length; i++)
            if (items[i].Color.A >= 1f) Place(opaqueCount++, i, items, eye);
        seeThroughEnd = opaqueCount;
        for (var i = 0; i < items.Length; i++)
            if (items[i].Color.A is > 0f and < 1f) Place(seeThroughEnd++, i, items, eye);
        Array.Sort(keys, order, 0, opaqueCount);
        Array.Sort(keys, order, opaqueCount, seeThroughEnd - opaqueCount);
    }

    void Place(int slot, int item, ReadOnlySpan<DrawItem> items, Vector3 eye)
    {
        keys[slot] = Vector3.DistanceSquared(eye, items[item].World.Translation);
        order[slot] = item;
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
        instancedShader.Dispose();
    }
}
