using Breachline.Desktop.Hosting;
using Breachline.Desktop.Rendering;
using Breachline.Engine.Loading;

namespace Breachline.Desktop;

/// <summary>Reads the command line and starts the game in a window, headless, or as the render benchmark.</summary>
public static class Program
{
    public const int UsageExitCode = 2;

    /// <summary>Exit code when no window can open (no display); a headless run needs none.</summary>
    public const int NoWindowExitCode = 1;

    public static int Main(string[] args)
    {
        Game.GameTypes.Register();
        var parsed = Cli.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"error: {parsed.Error}");
            Console.Error.WriteLine(Cli.Usage);
            return UsageExitCode;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.WriteLine(Cli.Usage);
            return 0;
        }
        if (options.Content != null)
        {
            if (!Directory.Exists(options.Content))
            {
                Console.Error.WriteLine($"error: --content names no folder: {options.Content}");
                return UsageExitCode;
            }
            ContentPaths.Root = options.Content;
        }
        if (options.BenchRender) return RenderBench.Run();
        if (options.Headless) return HeadlessRun.Run(options);

        using var host = new WindowHost(options);
        if (!host.Open()) return NoWindowExitCode;
        host.Begin();
        return host.Run();
    }
}
