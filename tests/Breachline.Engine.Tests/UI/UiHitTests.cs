/*
 * Checks which button a screen point reaches when elements overlap. Buttons come from UiFixture at
 * its default 1280x720, where the scale is 1 and reference units equal pixels. The tests change
 * activity, interactability, groups or root order, call Layout, and then ask HitTest, which
 * returns a UiHit kind and gives the button through its out parameter. Blocked means a group
 * stopped the point with no button taking it, while None means nothing was there.
 */
using System.Numerics;
using Breachline.Engine.UI;

namespace Breachline.Engine.Tests.UI;

public class UiHitTests : EngineTest
{
    public enum Change { None, LowerInactive, UpperInactive, UpperNotInteractable, UpperDisabled, UpperGroupNotInteractable, BlockerAbove }

    // Two buttons overlap at the screen centre; "Upper" is created later, so it is drawn on top.
    [Theory]
    [InlineData(Change.None, "Upper")]
    [InlineData(Change.LowerInactive, "Upper")]
    [InlineData(Change.UpperInactive, "Lower")]
    [InlineData(Change.UpperNotInteractable, "Lower")]
    [InlineData(Change.UpperDisabled, "Lower")]
    [InlineData(Change.UpperGroupNotInteractable, "Lower")]
    [InlineData(Change.BlockerAbove, null)]
    public void Topmost_interactable_button_takes_the_point(Change change, string? expected)
    {
        // Lower covers x from 490 to 690 and Upper from 590 to 790, so the centre at 640 lies in
        // both, and the later probe at 640 - 130 = 510 lies in Lower alone.
        var f = new UiFixture(Host);
        var lower = f.Button("Lower", new Vector2(-50, 0));
        var upper = f.Button("Upper", new Vector2(50, 0));
        switch (change)
        {
            case Change.LowerInactive: lower.Button.Owner.IsActive = false; break;
            case Change.UpperInactive: upper.Button.Owner.IsActive = false; break;
            case Change.UpperNotInteractable: upper.Button.Interactable = false; break;
            case Change.UpperDisabled: upper.Button.Enabled = false; break;
            case Change.UpperGroupNotInteractable: upper.Button.Owner.AddComponent<UiGroup>().Interactable = false; break;
            case Change.BlockerAbove:
                // Created last and stretched over the whole screen, so it lies above both buttons
                // and blocks the left-hand probe as well as the centre.
                var backdrop = f.Rect("Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero);
                backdrop.AddComponent<UiGroup>().BlocksPointer = true;
                break;
        }
        // The hit tests below read laid-out state, so Layout has to come after the change.
        f.Scene.Ui.Layout();

        var hit = f.Scene.Ui.HitTest(UiFixture.Centre(), out var button);
        Assert.Equal(expected, button?.Owner.Name);
        Assert.Equal(expected is null ? UiHit.Blocked : UiHit.Button, hit);
        // Only the lower button reaches this far left.
        Assert.Equal(change is Change.LowerInactive or Change.BlockerAbove ? null : "Lower",
            (f.Scene.Ui.HitTest(UiFixture.Centre(-130), out var left) == UiHit.Button ? left : null)?.Owner.Name);
    }

    [Fact]
    public void Button_inside_a_blocking_group_is_hit_and_the_rest_of_the_group_only_blocks()
    {
        var f = new UiFixture(Host);
        var popup = f.Rect("Popup", Vector2.Zero, Vector2.One, Vector2.Zero);
        popup.AddComponent<UiGroup>().BlocksPointer = true;
        f.Button("Ok", parent: popup);
        f.Scene.Ui.Layout();

        Assert.Equal(UiHit.Button, f.Scene.Ui.HitTest(UiFixture.Centre(), out var ok));
        Assert.Equal("Ok", ok!.Owner.Name);
        // Ok covers 540 to 740 by 310 to 410, so (10, 10) touches just the popup's own area.
        Assert.Equal(UiHit.Blocked, f.Scene.Ui.HitTest(new Vector2(10, 10), out _));

        popup.IsActive = false;
        f.Scene.Ui.Layout();
        Assert.Equal(UiHit.None, f.Scene.Ui.HitTest(new Vector2(10, 10), out _));
    }

    [Fact]
    public void Higher_root_order_is_drawn_and_hit_first()
    {
        var f = new UiFixture(Host);
        f.Button("Hud");
        var overlay = f.Scene.CreateObject("Overlay");
        overlay.AddComponent<UiRoot>().Order = 5;
        f.Button("Menu", parent: overlay);
        // Added after the overlay but with a lower order: must still go underneath it.
        var back = f.Scene.CreateObject("Back");
        // The canvas keeps its default order, which has to fall between -1 and 5 for the sequence
        // expected below.
        back.AddComponent<UiRoot>().Order = -1;
        f.Button("Far", parent: back);
        f.Scene.Ui.Layout();

        f.Scene.Ui.HitTest(UiFixture.Centre(), out var b);
        Assert.Equal("Menu", b!.Owner.Name);
        // Roots are listed from bottom to top. Creation order was Canvas, Overlay, Back, so this
        // sequence can come only from sorting by Order.
        Assert.Equal(new[] { "Back", "Canvas", "Overlay" }, f.Scene.Ui.Roots.Select(r => r.Owner.Name));
    }
}
