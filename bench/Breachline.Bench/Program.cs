using BenchmarkDotNet.Running;

namespace Breachline.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // Not a benchmark of the harness: every level played to its end, its costliest stretch printed.
        if (args is ["--level-windows", ..]) LevelWindows.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 11);
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
