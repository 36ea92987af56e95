/*
 * Checks how Scene.Tick turns a measured frame time into clock values: at most 0.1 s counts, and
 * negative, NaN or infinite input counts as zero.
 */
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Tests.Scenes;

public class ClockTests : EngineTest
{
    [Theory]
    [InlineData(0.05f, 0.05f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0.5f, 0.1f)]
    [InlineData(30f, 0.1f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(-1f, 0f)]
    public void A_frame_counts_its_real_time_up_to_the_hitch_limit(float measured, float counted)
    {
        // Half speed tells Delta from RealDelta: 0.5 s measured gives 0.1 real and 0.05 scaled.
        Scene.Clock.Scale = 0.5f;
        Scene.Tick(measured);
        Assert.Equal(counted, Scene.Clock.RealDelta);
        Assert.Equal(counted * 0.5f, Scene.Clock.Delta);
        Assert.Equal(counted, Scene.Clock.RealNow, 1e-6);
    }
}
