namespace Breachline.Desktop.Tests.Hosting;

/// <summary>
/// The window's frames under a scene load, the one the scene arrives in among them, are shown as
/// soon as they are drawn; before and after the load they keep to the frame rate.
/// </summary>
[Collection(SharedWindow.Name)]
public sealed class LoadingPaceTests(WindowFixture window)
{
    [SkippableFact]
    public void Frames_while_a_scene_loads_are_not_held_to_the_frame_rate_and_those_after_it_are()
    {
        var host = window.Require();
        Assert.True(host.Start("Sandbox"));
        host.Frame(1f / 60f);
        Assert.True(host.PacesFrame);

        var load = host.Scene.Loader.Begin("DesktopDemo");
        load.HoldActivation = true;
        for (var i = 0; i < 3; i++)
        {
            host.Frame(1f / 60f);
            Assert.False(host.PacesFrame, $"loading frame {i} waited for the frame rate");
        }
        Assert.Equal("Sandbox", host.Scene.Name);

        load.HoldActivation = false;
        for (var i = 0; i < 60 && host.Scene.Name != "DesktopDemo"; i++) host.Frame(1f / 60f);
        Assert.Equal("DesktopDemo", host.Scene.Name);
        Assert.False(host.PacesFrame, "the frame the scene arrived in waited for the frame rate");
        host.Frame(1f / 60f);
        Assert.True(host.PacesFrame);
        host.Frame(1f / 60f);
        Assert.True(host.PacesFrame);
    }
}
