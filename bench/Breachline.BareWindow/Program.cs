using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Breachline.BareWindow;

/// <summary>
/// The reference for the game's start-up: a bare raylib window of the game's size, one frame
/// cleared and shown, then closed. It prints when its first frame was shown, in seconds since the
/// process started, the same clock the game's --frame-times uses. Its flags are those the game
/// opens with on a fresh data folder, and always on a software GL: no multisampling. With
/// --msaa it asks for 4 samples, as the game's window does on a GPU it has seen before; under a
/// software GL that alone costs tens of milliseconds. With --draw SECONDS it goes on drawing a
/// yard of 300 boxes and a line of text for that long: the reference for the window's memory,
/// since a software GL's shader compiler is paged in only by drawing.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (args.Contains("--msaa")) flags |= ConfigFlags.Msaa4xHint;
        var at = Array.IndexOf(args, "--draw");
        var drawSeconds = at >= 0 && at + 1 < args.Length && double.TryParse(args[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 0.0;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(1280, 720, "Breachline");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        using var self = Process.GetCurrentProcess();
        var shown = (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame: {shown:0.000} s"));
        if (drawSeconds > 0) Draw(drawSeconds);
        Raylib.CloseWindow();
        return 0;
    }

    static void Draw(double seconds)
    {
        var camera = new Camera3D(new Vector3(10f, 8f, 10f), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            for (var i = 0; i < 300; i++)
            {
                var tint = new Color((byte)(i * 7), (byte)(i * 13), (byte)(i * 3), (byte)255);
                Raylib.DrawCube(new Vector3(i % 20 - 10f, 0f, i / 20 - 7f), 0.8f, 0.8f + i % 3 * 0.3f, 0.8f, tint);
            }
            Raylib.EndMode3D();
            Raylib.DrawText("bare window", 10, 10, 20, Color.Black);
            Raylib.EndDrawing();
        }
    }
}
