using System.Diagnostics;
using Breachline.Engine;
using Raylib_cs;

namespace Breachline.Desktop;

/// <summary>Starts the game in a window, or headless with <c>--headless</c>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string scene = "Sandbox";
        var headless = false;
        var frames = -1;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--headless": headless = true; break;
                case "--scene" when i + 1 < args.Length: scene = args[++i]; break;
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n >= 0: frames = n; i++; break;
                default:
                    Console.Error.WriteLine("usage: Breachline [--headless] [--scene NAME] [--frames N]");
                    return 2;
            }
        }
        if (headless)
        {
            var host = new HeadlessHost();
            var errors = host.Load(scene);
            var watch = Stopwatch.StartNew();
            host.Step(frames < 0 ? 600 : frames);
            Console.WriteLine($"frames {host.Frames} wall {watch.Elapsed.TotalSeconds:0.000}s scene {host.Scene.Name}{(errors is null ? "" : " (failed to load)")}");
            return 0;
        }
        var world = new Scene();
        HostSetup.Configure(world);
        world.Loader.LoadNow(scene);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "Breachline");
        Raylib.SetTargetFPS(60);
        var ran = 0;
        while (!Raylib.WindowShouldClose() && (frames < 0 || ran < frames))
        {
            var dt = Raylib.GetFrameTime();
            world.Tick(dt);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(24, 28, 36, 255));
            Raylib.DrawText($"{world.Name}  {dt * 1000f:0.0} ms", 16, 16, 24, Raylib_cs.Color.RayWhite);
            Raylib.EndDrawing();
            ran++;
        }
        Raylib.CloseWindow();
        return 0;
    }
}
