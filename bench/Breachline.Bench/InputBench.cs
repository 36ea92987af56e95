using BenchmarkDotNet.Attributes;
using Breachline.Engine.Input;

namespace Breachline.Bench;

/// <summary>
/// Presses of one key written closer together than frames: each frame lets one change through and
/// the rest wait. The time per press should stay flat as the count grows (it grew with the count
/// when every frame went over everything still waiting).
/// </summary>
[MemoryDiagnoser]
public class InputBench
{
    [Params(1_000, 10_000, 100_000)]
    public int Presses;

    [Benchmark]
    public int PacedPressesOfOneKey()
    {
        var paced = new PacedInput();
        for (var i = 0; i < Presses; i++) paced.KeyChange(Key.Space, i % 2 == 0);
        var frames = 0;
        while (paced.Waiting > 0)
        {
            paced.Forward(null);
            frames++;
        }
        return frames;
    }
}
