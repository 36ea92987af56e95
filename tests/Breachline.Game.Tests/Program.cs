namespace Breachline.Game.Tests;

/// <summary>The test assembly started as a program: a worker of the playthrough harness (<see cref="AttemptWorkers"/>).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is [AttemptWorkers.ServeArgument]) return AttemptWorkers.Serve(Console.In, Console.Out);
        Console.Error.WriteLine($"usage: dotnet Breachline.Game.Tests.dll {AttemptWorkers.ServeArgument}   (attempts read as \"LEVEL SEED STYLE\" a line; run the tests with dotnet test)");
        return 2;
    }
}
