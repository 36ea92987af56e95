/*
 * Draws small scenes in the shared window and reads the pixels back to check colour, left and
 * right, face culling and blending. Scene puts the test's objects and look fields into a JSON
 * text, Show loads it and steps a frame, and the test wraps the returned host in a Pixels that it
 * disposes.
 */
using Breachline.Desktop.Hosting;
using Breachline.Desktop.Tests.Hosting;
using Raylib_cs;

namespace Breachline.Desktop.Tests.Rendering;

[Collection(SharedWindow.Name)]
public class RenderTests(WindowFixture window)
{
    /// <summary>A level camera at the origin looking down +Z, a blue sky without fog, and whatever boxes a test adds.</summary>
    static string Scene(string objects, string look) => $$$"""
        {"objects":[
          {"id":"look","name":"Look","components":[{"type":"SceneLook","fields":{"Sky":"#3366cc","FogFar":0{{{(look.Length > 0 ? "," + look : "")}}}}}]},
          {"id":"cam","name":"Camera","position":[0,0,0],"components":[{"type":"ViewCamera","fields":{"FieldOfView":60}}]}
          {{{objects}}}
        ]}
        """;

    /// <summary>
    /// The leading comma is needed because Scene places this text straight after the camera's entry
    /// in the list.
    /// </summary>
    const string RedBoxAhead = """,{"id":"red","name":"Red","position":[0,0,5],"components":[{"type":"Visual","fields":{"Color":"#ff2020","Glow":1}}]}""";

    /// <summary>
    /// Objects must bring their own leading comma, while look must not: Scene adds that one, and
    /// only when look is not empty.
    /// </summary>
    WindowHost Show(string objects, string look = "")
    {
        var host = window.Require();
        Assert.True(host.StartFromText("render", Scene(objects, look)));
        host.Frame(1f / 60f);
        return host;
    }

    [SkippableFact]
    public void The_sky_colour_fills_the_top_rows()
    {
        using var frame = new Pixels(Show(RedBoxAhead));
        var sky = new Color(0x33, 0x66, 0xcc, 255);
        // A share of 1 means that every pixel of the top eight rows is within 7 of the sky in each
        // channel.
        Assert.Equal(1.0, frame.Share(0, 0, frame.Width, 8, c => Math.Abs(c.R - sky.R) < 8 && Math.Abs(c.G - sky.G) < 8 && Math.Abs(c.B - sky.B) < 8));
    }

    [SkippableFact]
    public void A_red_box_ahead_shows_red_at_the_centre_of_the_window()
    {
        using var frame = new Pixels(Show(RedBoxAhead));
        Assert.True(Pixels.Reddish(frame[frame.Width / 2, frame.Height / 2]), $"centre pixel is {frame[frame.Width / 2, frame.Height / 2]}");
        // The block of 40 by 40 starts 20 pixels left of and above the middle, so it is centred.
        // The next check wants no red in the leftmost 100 columns, so a window filled with red
        // would fail.
        Assert.Equal(1.0, frame.Share(frame.Width / 2 - 20, frame.Height / 2 - 20, 40, 40, Pixels.Reddish));
        Assert.Equal(0.0, frame.Share(0, 0, 100, frame.Height, Pixels.Reddish));
    }

    [SkippableTheory]
    [InlineData(3f, true)]
    [InlineData(-3f, false)]
    public void Positive_x_is_drawn_right_of_centre(float x, bool right)
    {
        using var frame = new Pixels(Show($$$""",{"id":"g","name":"Green","position":[{{{x}}},0,8],"components":[{"type":"Visual","fields":{"Color":"#20ff20"}}]}"""));
        var half = frame.Width / 2;
        var inRight = frame.Share(half, 0, half, frame.Height, Pixels.Greenish);
        var inLeft = frame.Share(0, 0, half, frame.Height, Pixels.Greenish);
        // The box must cover more than 0.5% of its own half and leave no green pixel in the other,
        // so a mirrored x axis fails both rows.
        Assert.True(right ? inRight > 0.005 && inLeft == 0 : inLeft > 0.005 && inRight == 0, $"green share left {inLeft:0.0000}, right {inRight:0.0000}");
    }

    [SkippableFact]
    public void The_faces_toward_the_camera_are_the_ones_drawn()
    {
        // The sun shines along +Z onto the face looking at the camera. With a wrong winding that
        // face would be culled and the inside of the far face would show, lit by ambient alone.
        using var frame = new Pixels(Show(
            """,{"id":"w","name":"White","position":[0,0,5],"components":[{"type":"Visual","fields":{"Color":"#ffffff"}}]}""",
            """ "Ambient":"#202020","SunColor":"#ffffff","SunDirection":[0,0,1] """));
        var centre = frame[frame.Width / 2, frame.Height / 2];
        // Ambient #202020 is only 32 of 255, so a white face lit by ambient alone stays far below
        // 200.
        Assert.True(centre.R > 200, $"centre pixel is {centre}");
    }

    [SkippableFact]
    public void A_see_through_shape_blends_with_what_lies_behind_it()
    {
        using var frame = new Pixels(Show(
            """,{"id":"glass","name":"Glass","position":[0,0,5],"components":[{"type":"Visual","fields":{"Color":"#ff000080","Glow":1}}]}"""));
        var c = frame[frame.Width / 2, frame.Height / 2];
        // Alpha 0x80 is about one half. An even mix of red (255, 0, 0) and sky (51, 102, 204) is
        // near (153, 51, 102), which meets all three conditions; sky alone fails on red, and
        // opaque red fails on blue.
        Assert.True(c.R > 120 && c.B > 60 && c.G < c.B, $"centre pixel is {c}: expected red over the blue sky");
    }
}
