using System.Numerics;
using Breachline.Desktop.Hosting;
using Raylib_cs;

namespace Breachline.Desktop.Tests.Hosting;

[Collection(SharedWindow.Name)]
public class ErrorScreenTests(WindowFixture window)
{
    const string Good = """{"objects":[{"id":"a","name":"Alive"}]}""";

    WindowHost Running()
    {
        var host = window.Require();
        Assert.True(host.StartFromText("good", Good));
        host.Frame(1f / 60f);
        Assert.False(host.Errors.IsShown);
        return host;
    }

    [SkippableFact]
    public void A_broken_scene_shows_its_errors_over_the_scene_that_was_running()
    {
        var host = Running();
        Assert.False(host.StartFromText("broken", """{"objects":[{"id":"x","components":[{"type":"NoSuchThing"}]}"""));
        host.Frame(1f / 60f);
        Assert.True(host.Errors.IsShown);
        Assert.Equal("broken", host.Errors.Failed);
        Assert.Contains(host.Errors.Lines, l => l.StartsWith("broken.scene.json: ", StringComparison.Ordinal));
        Assert.Equal("good", host.Scene.Name);

        var button = ErrorScreen.ButtonRect(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        using var frame = new Pixels(host);
        var c = frame[(int)(button.X + 12), (int)(button.Y + button.Height / 2)];
        Assert.True(c.B > 180 && c.R < 120, $"the back button should be drawn, found {c}");
    }

    [SkippableFact]
    public void A_load_the_game_begins_that_fails_later_also_shows_the_screen()
    {
        var host = Running();
        host.Scene.Loader.Begin("NoSuchScene");
        host.Frame(1f / 60f);
        Assert.True(host.Errors.IsShown);
        Assert.Contains(host.Errors.Lines, l => l.Contains("not found"));
    }

    [SkippableFact]
    public void The_back_button_returns_to_the_main_menu_through_the_first_scene()
    {
        var host = Running();
        host.StartFromText("broken", "{ nope");
        var rect = ErrorScreen.ButtonRect(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var inside = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        var outside = new Vector2(rect.X - 40, rect.Y);
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();

        Assert.False(host.Errors.BackRequested(new PointerSampleState(inside, true, false), false, w, h));
        Assert.False(host.Errors.BackRequested(new PointerSampleState(outside, false, true), false, w, h));
        Assert.False(host.Errors.BackRequested(new PointerSampleState(inside, true, false), false, w, h));
        Assert.True(host.Errors.BackRequested(new PointerSampleState(inside, false, true), false, w, h));

        Assert.Equal("MainMenu", host.Errors.BackScene);
        host.GoBack();
        Assert.False(host.Errors.IsShown, string.Join("\n", host.Errors.Lines));
        Assert.Equal("Start", host.Scene.Name);
        for (var i = 0; i < 120 && host.Scene.Name != "MainMenu"; i++) host.Frame(1f / 60f);
        Assert.Equal("MainMenu", host.Scene.Name);
    }
}
