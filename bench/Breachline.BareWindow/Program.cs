using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Breachline.BareWindow;

/// <summary>
/// The reference for the game's start-up: a bare raylib window with the game's window flags and
/// size, one frame cleared and shown, then closed. It prints when its first frame was shown, in
/// seconds since the process started, the same clock the game's --frame-times uses.
/// </summary>
public static class Program
{
    public static int Main()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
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
