using Breachline.Engine.Input;
using Breachline.Game;

namespace Breachline.Desktop.Tests.Hosting;

/// <summary>The scripted player as the window's demo: its fingers and keys reach the game through the window's paced input, frame by frame.</summary>
[Collection(SharedWindow.Name)]
public sealed class AutoPlayWindowTests(WindowFixture window)
{
    [SkippableFact]
    public void The_demo_fights_the_level_through_the_windows_input_and_hands_it_back()
    {
        var host = window.Require();
        Assert.Null(GameStart.Begin(host.Scene, 1));
        host.AutoPlay(1);
        var taps = new List<InputEvent>();
        try
        {
            for (var i = 0; i < 60 * 40 && GameplayManager.Instance is not { totalKilledEnemies: > 0 }; i++)
            {
                host.Frame(1f / 60f);
                taps.AddRange(host.Paced.Sent.Where(e => e.Kind == InputEventKind.PointerDown));
            }
            Assert.True(GameplayManager.Instance is { totalKilledEnemies: > 0 }, "the demo felled nobody in 40 s");
            Assert.True(host.IsAutoPlaying);
            Assert.NotEmpty(taps);
        }
        finally
        {
            host.AutoPlay(null);
        }
        // Taken back, it lets go of the fire button with the next frame and acts no more.
        host.Frame(1f / 60f);
        Assert.False(host.IsAutoPlaying);
        Assert.Contains(host.Paced.Sent, e => e.Kind == InputEventKind.PointerUp);
        var frame = host.Scene.Clock.Frame;
        host.Frame(1f / 60f);
        Assert.Empty(host.Paced.Sent);
        Assert.Equal(frame + 1, host.Scene.Clock.Frame);
    }
}
