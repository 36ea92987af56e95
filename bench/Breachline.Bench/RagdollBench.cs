using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Breachline.Engine.Diagnostics;
using Breachline.Game;

namespace Breachline.Bench;

/// <summary>
/// The cost of a cleared location: the first location of a shipped level is reached and cleared
/// at once, and the 60 frames that follow, while its soldiers fall as ragdolls, are measured.
/// Each operation starts from a fresh level, since a ragdoll falls only once.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class RagdollBench : IDisposable
{
    public const int Frames = 60;

    LevelPlay? play;

    [Params(1, 2, 3)]
    public int Level;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        GameTypes.Register();
    }

    [IterationSetup]
    public void Clear()
    {
        play = new LevelPlay(Level, 11);
        if (!play.ReachLocation()) throw new InvalidOperationException($"level {Level} has no location");
        play.ClearLocation();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Falling() => play!.Host.Step(Frames);

    [IterationCleanup]
    public void Dispose()
    {
        play?.Dispose();
        play = null;
        GC.SuppressFinalize(this);
    }
}
