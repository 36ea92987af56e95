/*
 * Draws one UI element at a time on a canvas and checks by pixel where its colour does and does
 * not appear. Canvas builds the JSON with the element placed from the top-left corner, and Draw
 * loads it, steps a frame and returns the pixels. The pixel positions equal the canvas units only
 * while the window has its starting size, so the test that resizes it must put the size back.
 */
using Breachline.Desktop.Hosting;
using Breachline.Desktop.Tests.Hosting;
using Raylib_cs;

namespace Breachline.Desktop.Tests.UI;

[Collection(SharedWindow.Name)]
public class UiDrawTests(WindowFixture window)
{
    /// <summary>A canvas at the reference size holding one element placed by its top-left corner.</summary>
    static string Canvas(float x, float y, float w, float h, string components) => $$$"""
        {"objects":[{"id":"canvas","name":"Canvas","components":[{"type":"UiRoot"}],"children":[
          {"id":"e","name":"Element","components":[
            {"type":"UiRect","fields":{"AnchorMin":[0,0],"AnchorMax":[0,0],"Pivot":[0,0],"Size":[{{{w}}},{{{h}}}],"Offset":[{{{x}}},{{{y}}}]}},
            {{{components}}}]}]}]}
        """;

    /// <summary>
    /// The caller owns the returned Pixels and must dispose it.
    /// </summary>
    Pixels Draw(string json)
    {
        var host = window.Require();
        Assert.True(host.StartFromText("ui", json));
        host.Frame(1f / 60f);
        return new Pixels(host);
    }

    [SkippableFact]
    public void A_button_is_drawn_exactly_at_its_rect()
    {
        using var frame = Draw(Canvas(100, 500, 200, 80, """{"type":"UiImage","fields":{"Color":"#ff00ff"}},{"type":"UiButton"}"""));
        var magenta = new Color(255, 0, 255, 255);
        // The rect spans x 100 to 300 and y 500 to 580. The block starts 3 pixels inside it and is
        // 6 smaller each way, so the outermost pixels are not judged.
        Assert.Equal(1.0, frame.Share(103, 503, 194, 74, c => c.R > 240 && c.G < 15 && c.B > 240));
        // One point 3 pixels beyond each side: left, right, above and below.
        foreach (var (x, y) in new[] { (97, 540), (303, 540), (200, 497), (200, 583) })
            Assert.False(frame.Near(x, y, magenta, 40), $"({x},{y}) outside the rect is {frame[x, y]}");
    }

    /// <summary>
    /// The rect spans x 600 to 800 and y 200 to 400, with its centre at (700, 300). The points
    /// expect Horizontal to fill from the left, Vertical from the bottom, and Radial clockwise from
    /// the top: a quarter covers the upper right, and three quarters leave only the upper left
    /// empty. An outX of -1 means there is no empty point to check.
    /// </summary>
    [SkippableTheory]
    [InlineData("Horizontal", 0.5f, 650, 300, 750, 300)]
    [InlineData("Vertical", 0.5f, 700, 350, 700, 250)]
    [InlineData("Radial", 0.25f, 750, 250, 650, 350)]
    [InlineData("Radial", 0.75f, 650, 350, 650, 250)]
    [InlineData("None", 0f, 650, 250, -1, -1)]
    public void A_partial_fill_shows_only_its_part(string mode, float fill, int inX, int inY, int outX, int outY)
    {
        using var frame = Draw(Canvas(600, 200, 200, 200, $$$"""{"type":"UiImage","fields":{"Color":"#00ff00","FillMode":"{{{mode}}}","Fill":{{{fill}}}}}"""));
        Assert.True(Pixels.Greenish(frame[inX, inY]), $"({inX},{inY}) should be filled, is {frame[inX, inY]}");
        if (outX >= 0) Assert.False(Pixels.Greenish(frame[outX, outY]), $"({outX},{outY}) should be empty, is {frame[outX, outY]}");
    }

    [SkippableTheory]
    [InlineData("Rounded")]
    [InlineData("Circle")]
    public void Rounded_and_circle_shapes_leave_their_corners_empty(string shape)
    {
        using var frame = Draw(Canvas(600, 200, 200, 200, $$$"""{"type":"UiImage","fields":{"Color":"#00ff00","Shape":"{{{shape}}}","CornerRadius":40}}"""));
        Assert.True(Pixels.Greenish(frame[700, 300]));
        // The point is 2 pixels in from the corner. With radius 40 the corner's arc is centred on
        // (640, 240), about 54 pixels away, so the point lies outside the shape.
        Assert.False(Pixels.Greenish(frame[602, 202]), $"corner is {frame[602, 202]}");
    }

    [SkippableTheory]
    [InlineData("crosshair")]
    [InlineData("pause")]
    [InlineData("grenade")]
    [InlineData("reload")]
    [InlineData("gun")]
    [InlineData("arrow")]
    [InlineData("lock")]
    [InlineData("star")]
    public void Every_icon_draws_a_shape_inside_its_rect(string icon)
    {
        using var frame = Draw(Canvas(500, 200, 160, 160, $$$"""{"type":"UiImage","fields":{"Shape":"Icon","Icon":"{{{icon}}}","Color":"#00ff00"}}"""));
        var inside = frame.Share(500, 200, 160, 160, Pixels.Greenish);
        // At least 5% shows that something was drawn, and at most 80% that it is not just a filled
        // square.
        Assert.InRange(inside, 0.05, 0.8);
        // This strip ends at x 490, 10 pixels left of the rect, and reaches above and below it.
        Assert.Equal(0.0, frame.Share(400, 100, 90, 360, Pixels.Greenish));
    }

    [SkippableFact]
    public void Rich_text_draws_each_run_in_its_own_colour_in_reading_order()
    {
        using var frame = Draw(Canvas(300, 300, 600, 80, """{"type":"UiRichText","fields":{"Text":"<color=#ff0000>RRRR</color><color=#00ff00>GGGG</color>","Size":60,"Align":"Left"}}"""));
        var redLeft = frame.Share(300, 300, 300, 80, Pixels.Reddish);
        // The first 140 pixels must hold no green, which fails if the runs are swapped or drawn on
        // top of each other.
        var greenLeft = frame.Share(300, 300, 140, 80, Pixels.Greenish);
        var greenAfterRed = frame.Share(470, 300, 300, 80, Pixels.Greenish);
        Assert.True(redLeft > 0.05 && greenLeft == 0 && greenAfterRed > 0.05, $"red {redLeft:0.000}, green at start {greenLeft:0.000}, green after {greenAfterRed:0.000}");
    }

    [SkippableFact]
    public void A_text_label_is_drawn_inside_its_rect()
    {
        using var frame = Draw(Canvas(300, 300, 400, 100, """{"type":"UiText","fields":{"Text":"BREACH","Size":64,"Color":"#00ff00"}}"""));
        Assert.InRange(frame.Share(300, 300, 400, 100, Pixels.Greenish), 0.05, 0.7);
        // The rect ends at y 400, so this band starts 10 pixels below it.
        Assert.Equal(0.0, frame.Share(300, 410, 400, 60, Pixels.Greenish));
    }

    [SkippableFact]
    public void The_canvas_scales_with_the_window()
    {
        var host = window.Require();
        Assert.True(host.StartFromText("ui", Canvas(100, 500, 200, 80, """{"type":"UiImage","fields":{"Color":"#ff00ff"}},{"type":"UiButton"}""")));
        try
        {
            Raylib.SetWindowSize(960, 540);
            // The new size may take some frames to be reported, so this waits for up to five; the
            // frame after it lays the canvas out at that size.
            for (var i = 0; i < 5 && Raylib.GetScreenWidth() != 960; i++) host.Frame(1f / 60f);
            host.Frame(1f / 60f);
            var rect = host.Scene.FindPath("Canvas/Element")!.Find<Engine.UI.UiButton>()!.ScreenRect;
            // Each figure is 0.75 of the canvas value: 100 gives 75, 500 gives 375, 200 gives 150
            // and 80 gives 60.
            Assert.Equal(new Engine.UI.PixelRect(75, 375, 150, 60), rect);
        }
        finally
        {
            // Runs even when the assertion fails, because other tests in this window rely on the
            // starting size.
            Raylib.SetWindowSize(WindowHost.StartWidth, WindowHost.StartHeight);
            for (var i = 0; i < 5 && Raylib.GetScreenWidth() != WindowHost.StartWidth; i++) host.Frame(1f / 60f);
        }
    }
}
