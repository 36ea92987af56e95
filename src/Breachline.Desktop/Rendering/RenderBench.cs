/*
 * Times two ways of drawing the same scene and reports what the full renderer costs over plain
 * draw calls. Run opens the window, builds one fixed list, warms both paths up, then sums the
 * seconds that Time returns for each round of frames. Both paths share the renderer's cached
 * meshes and its Begin3D matrices, so they show the same view. A third, empty path measures the
 * cost of clearing and presenting alone, which is included in the other two figures.
 */
using System.Diagnostics;
using System.Numerics;
using Breachline.Engine.Rendering;
using Raylib_cs;

namespace Breachline.Desktop.Rendering;

/// <summary>
/// <c>--bench-render</c>: one 300-object draw list drawn at 1280×720, in alternating rounds,
/// through our renderer (sky, lit shader, fog, blob shadows, opaque shapes instanced by kind)
/// and through bare raylib, one draw call per object (the same cached meshes and matrices with
/// raylib's default material, nothing else), without vsync.
/// Prints the mean frame time and FPS of each, their ratio, and what an empty frame costs.
/// </summary>
internal static class RenderBench
{
    const int Objects = 300;
    const int Rounds = 6;
    const int FramesPerRound = 150;
    const int WarmUpFrames = 60;

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Checked before InitWindow, so a machine without a display gets a message and its own
        // exit code.
        if (!Hosting.WindowHost.HasDisplay())
        {
            Console.Error.WriteLine("render bench: no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset)");
            return Program.NoWindowExitCode;
        }
        Raylib.InitWindow(1280, 720, "Breachline render bench");
        // Zero means no frame cap; with one, raylib's waiting inside EndDrawing would be counted
        // as drawing time.
        Raylib.SetTargetFPS(0);
        var renderer = new SceneRenderer();
        var bare = Raylib.LoadMaterialDefault();
        var list = BuildList();

        // Keeps one-off costs out of the timings: for example, 300 items exceed the renderer's
        // initial 256 sort slots, so its first frame reallocates them to 600.
        for (var i = 0; i < WarmUpFrames; i++) { DrawOurs(renderer, list); DrawBare(renderer, bare, list); }
        double ours = 0, plain = 0, empty = 0;
        // Taking turns within each round spreads slow drift, such as heating or clock changes,
        // over all three totals.
        for (var round = 0; round < Rounds; round++)
        {
            ours += Time(() => DrawOurs(renderer, list));
            plain += Time(() => DrawBare(renderer, bare, list));
            empty += Time(DrawEmpty);
        }
        var frames = Rounds * FramesPerRound;
        // Seconds to mean milliseconds: 6 rounds of 150 frames make 900, so a total of 1.8 s gives
        // 2 ms, or 500 fps.
        var oursMs = ours * 1000.0 / frames;
        var bareMs = plain * 1000.0 / frames;
        Console.WriteLine($"render bench: {Objects} objects at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {frames} frames each");
        Console.WriteLine($"  renderer     {oursMs,7:0.000} ms/frame  {1000.0 / oursMs,7:0.0} fps");
        Console.WriteLine($"  bare raylib  {bareMs,7:0.000} ms/frame  {1000.0 / bareMs,7:0.0} fps");
        Console.WriteLine($"  ratio        {oursMs / bareMs,7:0.00}x");
        Console.WriteLine($"  (a cleared frame alone, the cost of presenting: {empty * 1000.0 / frames:0.000} ms)");
        // Unloading meshes, textures and shaders needs the graphics context, so this comes before
        // CloseWindow.
        renderer.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    static double Time(Action frame)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < FramesPerRound; i++) frame();
        return watch.Elapsed.TotalSeconds;
    }

    static void DrawOurs(SceneRenderer renderer, DrawList list)
    {
        Raylib.BeginDrawing();
        renderer.Draw(list, 1280, 720);
        Raylib.EndDrawing();
    }

    static void DrawEmpty()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
    }

    static unsafe void DrawBare(SceneRenderer renderer, Material material, DrawList list)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(list.Look.Sky.ToRaylib());
        SceneRenderer.Begin3D(list.Camera, 1280, 720);
        foreach (ref readonly var item in list.Items)
        {
            // Material is passed by value, but Maps is a pointer, so this writes to the one map
            // array that the DrawMesh call below reads.
            material.Maps[(int)MaterialMapIndex.Albedo].Color = item.Color.ToRaylib();
            Raylib.DrawMesh(renderer.MeshOf(item.Shape), material, ViewMath.Model(item.World));
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    /// <summary>A yard of crates, barrels, posts and figures on a floor, seen from a player's height.</summary>
    static DrawList BuildList()
    {
        var list = new DrawList();
        list.Add(new DrawItem { Shape = ShapeKind.Box, World = Matrix4x4.CreateScale(80, 0.2f, 80) * Matrix4x4.CreateTranslation(0, -0.1f, 30), Color = new Engine.Data.Color(0.45f, 0.47f, 0.42f), CastsShadow = false });
        // The fixed seed gives the same sizes and colours on each run, so results can be compared.
        var random = new Random(7);
        var shapes = new[] { ShapeKind.Box, ShapeKind.Box, ShapeKind.Cylinder, ShapeKind.Sphere, ShapeKind.Capsule };
        // Starts at 1 because the floor is already the first of the 300 objects.
        for (var i = 1; i < Objects; i++)
        {
            var shape = shapes[i % shapes.Length];
            var size = 0.6f + (float)random.NextDouble() * 1.2f;
            // Capsule and cylinder meshes are 2 units tall, the others 1, so this lifts each shape
            // to rest on the floor, whose top is at y = 0.
            var halfHeight = shape is ShapeKind.Capsule or ShapeKind.Cylinder ? size : size * 0.5f;
            // Twenty columns 3 apart, with i / 20 as a whole-number row: i = 45 is column 5, row
            // 2, so x = -13.5 and z = 11.
            var at = new Vector3((i % 20 - 9.5f) * 3f, halfHeight, 4f + i / 20 * 3.5f);
            var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(i * 0.7f) * Matrix4x4.CreateTranslation(at);
            var color = new Engine.Data.Color(0.3f + (float)random.NextDouble() * 0.6f, 0.3f + (float)random.NextDouble() * 0.4f, 0.2f + (float)random.NextDouble() * 0.3f);
            list.Add(new DrawItem { Shape = shape, World = world, Color = color, CastsShadow = true });
        }
        list.Camera = new CameraPose
        {
            Position = new Vector3(0, 4f, -6f),
            Rotation = Quaternion.CreateFromYawPitchRoll(0, 0.25f, 0),
            FieldOfView = 60f,
            Near = 0.1f,
            Far = 300f,
        };
        list.Look = LookSettings.Default;
        return list;
    }
}
