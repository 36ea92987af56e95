using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Breachline.BareWindow;

/// <summary>
/// The reference for the game's start-up: a bare raylib window of the game's size, one frame
/// cleared and shown, then closed. It prints when its first frame was shown, in seconds since the
/// process started, the same clock the game's --frame-times uses. Its flags are those the game
/// opens with on a fresh data folder, and always on a software GL: no multisampling. With
/// --msaa it asks for 4 samples, as the game's window does on a GPU it has seen before; under a
/// software GL that alone costs tens of milliseconds.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (args.Contains("--msaa")) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(1280, 720, "Breachline");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        using var self = Process.GetCurrentProcess();
        var shown = (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame: {shown:0.000} s"));
        Raylib.CloseWindow();
        return 0;
    }
}
