/*
 * Presses the demo scene's burst button by its path and checks, through the draw list's particle
 * count, that at least 40 more particles are drawn and that no warning is logged.
 */
using Breachline.Engine.Diagnostics;
using Breachline.TestSupport;

namespace Breachline.Desktop.Tests.Demos;

public class DemoSceneTests : HostedTest
{
    const string DemoScene = "DesktopDemo";

    [Fact]
    public void The_burst_button_throws_sparks_into_the_draw_list()
    {
        var host = StartScene(DemoScene);
        host.Step(3);
        var before = host.Scene.Drawing.List.ParticleCount;
        Assert.True(host.Press("Canvas/Burst"));
        host.Step(2);
        Assert.True(host.Scene.Drawing.List.ParticleCount >= before + 40, $"particles {before} -> {host.Scene.Drawing.List.ParticleCount}");
        Assert.Empty(Log.Lines(LogLevel.Warn));
    }
}
