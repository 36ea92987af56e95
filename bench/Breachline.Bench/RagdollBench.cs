using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Breachline.Engine.Diagnostics;
using Breachline.Game;

namespace Breachline.Bench;

/// <summary>
/// The cost of a cleared location: the first location of a shipped level is reached and cleared
/// at once, and the 60 frames that follow, while its soldiers fall as ragdolls, are measured.
/// Each operation starts from a fresh level, since a ragdoll falls only once, so the code runs
/// fully compiled from the start (no tiers): otherwise which iterations ran on code still being
/// recompiled would decide the figure. Run it without <c>--job</c>; its own job is the measure.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Settings))]
public class RagdollBench : IDisposable
{
    sealed class Settings : ManualConfig
    {
        public Settings() => AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1).WithWarmupCount(3)
            .WithIterationCount(15).WithInvocationCount(1).WithEnvironmentVariable("DOTNET_TieredCompilation", "0"));
    }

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
