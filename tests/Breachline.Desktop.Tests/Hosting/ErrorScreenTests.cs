/*
 * Drives the error screen in a real window: how it comes up after a failed load, how it lays out
 * its lines, and how its button leads back to the menu. The tests share one window through the
 * fixture, so each begins with Running, which loads a good scene and makes sure no error screen is
 * left showing. Failures are then caused by a bad scene text, a load of an unknown scene or a
 * direct call to Show. Results are read from the screen's state and, where drawing matters, from
 * the pixels of a frame.
 */
using System.Numerics;
using Breachline.Desktop.Hosting;
using Raylib_cs;

namespace Breachline.Desktop.Tests.Hosting;

[Collection(SharedWindow.Name)]
public class ErrorScreenTests(WindowFixture window)
{
    const string Good = """{"objects":[{"id":"a","name":"Alive"}]}""";

    /// <summary>
    /// Gives each test the same start. The frame is run before the check so that the window has
    /// acted on the new scene.
    /// </summary>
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
        // The failed load must leave the running scene in place, not an empty or half-built one.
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
        // Begin only starts the load. The failure turns up while the next frame runs, so there is
        // no return value to test here.
        host.Scene.Loader.Begin("NoSuchScene");
        host.Frame(1f / 60f);
        Assert.True(host.Errors.IsShown);
        Assert.Contains(host.Errors.Lines, l => l.Contains("not found"));
    }

    [SkippableFact]
    public void Long_lines_wrap_inside_the_screen_and_what_does_not_fit_is_counted()
    {
        var host = Running();
        // Twelve times 17 letters make a word of 204 characters, a stretch with no space to break
        // at.
        var field = string.Concat(Enumerable.Repeat("veryLongFieldName", 12));
        var problems = new List<string>
        {
            $"broken.scene.json: objects[3].fields.{field}: expected a number, found \"x\", and more words after it to wrap at spaces",
            "broken.scene.json: short",
        };
        problems.AddRange(Enumerable.Range(0, 40).Select(i => $"broken.scene.json: objects[{i}]: unknown component \"Thing{i}\""));
        host.Errors.Show("broken", problems, "Menu");
        var (w, h) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var rows = host.Errors.Rows(w, h);

        Assert.All(rows, r => Assert.True(r.x + Breachline.Desktop.UI.TextPainter.Measure(r.text, 20).X <= w - 64, $"\"{r.text}\" runs past the right margin"));
        // Nothing is lost at a break but the spaces there.
        Assert.StartsWith(string.Concat(problems.Take(2)).Replace(" ", ""), string.Concat(rows.Select(r => r.text)).Replace(" ", ""));
        // A row at x 64 begins a problem and a row further right continues one, so two
        // continuation rows mean the first problem took three rows.
        Assert.True(rows.Count(r => r.x > 64) >= 2, "the first problem should take three rows or more");
        var shown = rows.Count(r => r.x == 64);
        // The upper limit insists that at least one of the 42 problems is left out. With 15 shown,
        // the closing line must say 27 more.
        Assert.InRange(shown, 3, problems.Count - 1);
        Assert.Equal($"... and {problems.Count - shown} more (see the log)", host.Errors.More);
        // Rows start at 120 and are 28 high; the added one is room for the closing "more" line.
        // With 18 rows that ends at 120 + 28 × 19 = 652.
        Assert.True(120 + 28 * (rows.Count + 1) <= ErrorScreen.ButtonRect(w, h).Y, "the rows reach the button");

        using var frame = new Pixels(host);
        static bool Light(Color c) => c.R > 150 && c.G > 150 && c.B > 150;
        // This strip lies inside the 64-pixel right margin, where a single light pixel would mean
        // text running over.
        Assert.Equal(0, frame.Share(w - 60, 120, 56, 28 * rows.Count, Light));
        Assert.True(frame.Share(64, 120, w - 128, 28 * rows.Count, Light) > 0.01, "the rows should be drawn");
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

        // The four calls form one sequence and their order matters. A press inside followed by a
        // release outside asks for nothing; only a press and a release both inside do.
        Assert.False(host.Errors.BackRequested(new PointerSampleState(inside, true, false), false, w, h));
        Assert.False(host.Errors.BackRequested(new PointerSampleState(outside, false, true), false, w, h));
        Assert.False(host.Errors.BackRequested(new PointerSampleState(inside, true, false), false, w, h));
        Assert.True(host.Errors.BackRequested(new PointerSampleState(inside, false, true), false, w, h));

        Assert.Equal("MainMenu", host.Errors.BackScene);
        host.GoBack();
        Assert.False(host.Errors.IsShown, string.Join("\n", host.Errors.Lines));
        Assert.Equal("Start", host.Scene.Name);
        // Going back loads the Start scene, which moves on to the menu by itself, so the test
        // allows it up to 120 frames.
        for (var i = 0; i < 120 && host.Scene.Name != "MainMenu"; i++) host.Frame(1f / 60f);
        Assert.Equal("MainMenu", host.Scene.Name);
    }
}
