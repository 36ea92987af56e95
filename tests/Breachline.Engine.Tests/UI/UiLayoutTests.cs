/*
 * Checks the path from anchors, pivot, size and offset to pixel rectangles and draw entries. Tests
 * build a tree with UiFixture, call Host.Step so that layout runs, and then read ScreenRect, Scale
 * or DrawEntries. Expected numbers come from a 1280x720 reference screen scaled to the window. The
 * later tests cover draw order, visibility, group alpha, button tint and the element list that
 * Describe gives to tools.
 */
using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.UI;

namespace Breachline.Engine.Tests.UI;

public class UiLayoutTests : EngineTest
{
    public static IEnumerable<object[]> Anchors()
    {
        // name, anchorMin, anchorMax, pivot, size, offset, screen, expected rect
        var c = new Vector2(0.5f);
        // A rectangle starts at the anchor point plus the scaled offset, less pivot times scaled
        // size: 640 - 100 = 540 and 360 - 50 = 310.
        yield return new object[] { "centred box at reference", c, c, c, new Vector2(200, 100), Vector2.Zero, new Vector2(1280, 720), new PixelRect(540, 310, 200, 100) };
        yield return new object[] { "centred box at 1920x1080", c, c, c, new Vector2(200, 100), Vector2.Zero, new Vector2(1920, 1080), new PixelRect(810, 465, 300, 150) };
        // The scale is 0.75, so the box is 150x75 and its top is (540 - 75) / 2 = 232.5. Layout
        // keeps the half pixel and does not round.
        yield return new object[] { "centred box at 960x540", c, c, c, new Vector2(200, 100), Vector2.Zero, new Vector2(960, 540), new PixelRect(405, 232.5f, 150, 75) };
        // With the pivot at the box's own bottom-right corner, the offset moves that corner to
        // (1260, 710), and the box extends up and left from there.
        yield return new object[] { "bottom-right corner, pivot at its corner, inset", Vector2.One, Vector2.One, Vector2.One, new Vector2(100, 50), new Vector2(-20, -10), new Vector2(1280, 720), new PixelRect(1160, 660, 100, 50) };
        yield return new object[] { "bottom-right corner at 1920x1080", Vector2.One, Vector2.One, Vector2.One, new Vector2(100, 50), new Vector2(-20, -10), new Vector2(1920, 1080), new PixelRect(1740, 990, 150, 75) };
        yield return new object[] { "top-left corner, pivot top-left", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 50), new Vector2(10, 10), new Vector2(1920, 1080), new PixelRect(15, 15, 150, 75) };
        // Where the anchors differ, Size is added to the span between them: 1280 - 40 = 1240 wide,
        // with the middle pivot leaving 20 on either side. Vertically the anchors meet, so 60 is
        // the plain height.
        yield return new object[] { "stretched top bar with inset", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(-40, 60), Vector2.Zero, new Vector2(1280, 720), new PixelRect(20, 0, 1240, 60) };
        yield return new object[] { "stretched top bar at 1920x1080", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(-40, 60), Vector2.Zero, new Vector2(1920, 1080), new PixelRect(30, 0, 1860, 90) };
        // The width ratio is 2 and the height ratio 1. Fit takes the smaller, so the inset stays
        // 100 in all and the width is 2560 - 100 = 2460.
        yield return new object[] { "full stretch on a wider screen keeps fit scale", Vector2.Zero, Vector2.One, c, new Vector2(-100, -100), Vector2.Zero, new Vector2(2560, 720), new PixelRect(50, 50, 2460, 620) };
    }

    [Theory]
    [MemberData(nameof(Anchors))]
    public void Rect_is_placed_by_anchors_pivot_size_and_offset(string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 size, Vector2 offset, Vector2 screen, PixelRect expected)
    {
        var f = new UiFixture(Host, screen.X, screen.Y);
        var obj = f.Rect(name, min, max, size, offset, pivot);
        f.Host.Step();
        AssertRect(expected, obj.Find<UiRect>()!.ScreenRect);
    }

    /// <summary>
    /// At 1024x768 the ratios are 0.8 for width and about 1.067 for height. Fit takes the smaller
    /// one, while MatchHeight ignores the width.
    /// </summary>
    [Theory]
    [InlineData(UiScaleMode.Fit, 1280, 720, 1f)]
    [InlineData(UiScaleMode.Fit, 1920, 1080, 1.5f)]
    [InlineData(UiScaleMode.Fit, 1024, 768, 0.8f)]
    [InlineData(UiScaleMode.MatchHeight, 1024, 768, 768f / 720f)]
    [InlineData(UiScaleMode.MatchHeight, 2560, 720, 1f)]
    public void Root_scale_follows_its_mode(UiScaleMode mode, float w, float h, float expected)
    {
        var f = new UiFixture(Host, w, h);
        var root = f.Canvas.Find<UiRoot>()!;
        root.ScaleMode = mode;
        f.Host.Step();
        Assert.Equal(expected, root.Scale, 4);
    }

    [Fact]
    public void Children_are_placed_inside_their_parent_and_drawn_in_child_order()
    {
        var f = new UiFixture(Host, 1920, 1080);
        // At scale 1.5 the panel covers (150, 150) to (750, 450). Back fills it, and the label's
        // bottom-right corner is pinned to the panel's, giving 750 - 75 = 675 and 450 - 30 = 420.
        var panel = f.Rect("Panel", Vector2.Zero, Vector2.Zero, new Vector2(400, 200), new Vector2(100, 100), Vector2.Zero);
        var back = f.Rect("Back", Vector2.Zero, Vector2.One, Vector2.Zero, parent: panel);
        back.AddComponent<UiImage>();
        var label = f.Rect("Label", new Vector2(1, 1), new Vector2(1, 1), new Vector2(50, 20), Vector2.Zero, Vector2.One, parent: panel);
        label.AddComponent<UiText>().Text = "hi";
        f.Host.Step();

        AssertRect(new PixelRect(150, 150, 600, 300), back.Find<UiImage>()!.ScreenRect);
        AssertRect(new PixelRect(675, 420, 75, 30), label.Find<UiText>()!.ScreenRect);
        var entries = f.Scene.Ui.DrawEntries;
        Assert.Equal(2, entries.Length);
        Assert.Equal(UiDrawKind.Image, entries[0].Kind);
        Assert.Equal(UiDrawKind.Text, entries[1].Kind);
        Assert.Equal("hi", entries[1].Text);
        // The label sets no size of its own, so 24 is the default of UiText, scaled by 1.5 like
        // the rectangles.
        Assert.Equal(24f * 1.5f, entries[1].FontSize);

        // Becoming the first sibling moves the label underneath the image, so its entry must now
        // come first in the draw list.
        label.Transform.SetSiblingIndex(0);
        f.Host.Step();
        Assert.Equal(UiDrawKind.Text, f.Scene.Ui.DrawEntries[0].Kind);
    }

    [Fact]
    public void Inactive_objects_and_disabled_roots_are_not_drawn_and_group_alpha_multiplies()
    {
        var f = new UiFixture(Host);
        var panel = f.Rect("Panel", Vector2.Zero, Vector2.One, Vector2.Zero);
        panel.AddComponent<UiGroup>().Alpha = 0.5f;
        var inner = f.Rect("Inner", Vector2.Zero, Vector2.One, Vector2.Zero, parent: panel);
        inner.AddComponent<UiGroup>().Alpha = 0.5f;
        var img = inner.AddComponent<UiImage>();
        img.Color = new Color(1, 0, 0, 0.8f);
        var hidden = f.Rect("Hidden", Vector2.Zero, Vector2.One, Vector2.Zero, parent: panel);
        hidden.AddComponent<UiImage>();
        hidden.IsActive = false;
        f.Host.Step();

        var entry = Assert.Single(f.Scene.Ui.DrawEntries.ToArray());
        Assert.Same(img, entry.Element);
        // Alpha multiplies down the tree: 0.5 from the panel, 0.5 from the inner group and 0.8
        // from the image's colour make 0.2.
        Assert.Equal(0.2f, entry.Color.A, 4);
        Assert.False(hidden.Find<UiImage>()!.IsShown);

        f.Canvas.Find<UiRoot>()!.Enabled = false;
        f.Host.Step();
        Assert.Equal(0, f.Scene.Ui.DrawEntries.Length);
        Assert.False(img.IsShown);
    }

    [Fact]
    public void Button_state_tints_its_image_and_tools_see_every_element()
    {
        var f = new UiFixture(Host);
        var probe = f.Button("Play");
        var label = f.Scene.CreateObject("Label", probe.Button.Transform);
        label.AddComponent<UiText>().Text = "PLAY";
        var off = f.Button("Off", new Vector2(0, 200));
        off.Button.Interactable = false;
        off.Button.Owner.IsActive = false;
        f.Host.Step();
        // Off is inactive and adds no entries, so entry 0 is Play's image, white as long as the
        // button is at rest.
        Assert.Equal(Color.White, f.Scene.Ui.DrawEntries[0].Color);

        f.Host.Hold(probe.Button);
        // No Step follows Hold here, so this relies on Hold leaving the draw entries up to date.
        // The image was white, so the tinted red equals that of PressedColor.
        var tinted = f.Scene.Ui.DrawEntries[0].Color;
        Assert.Equal(probe.Button.PressedColor.R, tinted.R, 4);
        Assert.Equal(UiButtonState.Pressed, probe.Button.State);

        var infos = new List<UiElementInfo>();
        f.Scene.Ui.Describe(infos);
        // Several elements can share one object and therefore one path, so the kind is needed to
        // pick out a single entry.
        var play = infos.Single(i => i.Path == "Canvas/Play" && i.Kind == "button");
        // The button has no text of its own; the reported text is taken from its child label.
        Assert.Equal("PLAY", play.Text);
        Assert.True(play.Visible && play.Interactable);
        Assert.Contains(infos, i => i.Path == "Canvas/Play/Label" && i.Kind == "text" && i.Text == "PLAY");
        // Describe lists inactive elements as well, marked as neither visible nor interactable,
        // unlike the draw list, which leaves them out.
        var hidden = infos.Single(i => i.Path == "Canvas/Off" && i.Kind == "button");
        Assert.False(hidden.Visible || hidden.Interactable);
    }

    static void AssertRect(PixelRect expected, PixelRect actual)
    {
        // Scaled positions are floats, so they are compared to three decimals and not for exact
        // equality.
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
