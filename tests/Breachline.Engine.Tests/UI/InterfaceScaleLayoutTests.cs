using System.Numerics;
using Breachline.Engine.UI;

namespace Breachline.Engine.Tests.UI;

/// <summary>The interface scale: every root follows it unless told not to, and a group may cap it for its part, or allow more inside a capped one.</summary>
public class InterfaceScaleLayoutTests : EngineTest
{
    [Theory]
    // interface scale, root follows, outer group's limit, inner group's limit → width of a 100-wide box in the outer group, in the inner one
    [InlineData(1.5f, true, 0f, 0f, 150f, 150f)]
    [InlineData(1.5f, true, 1.2f, 0f, 120f, 120f)]
    [InlineData(1.5f, true, 1.2f, 1.5f, 120f, 150f)]
    [InlineData(1.1f, true, 1.2f, 1.5f, 110f, 110f)]
    [InlineData(1.5f, true, 1f, 0f, 100f, 100f)]
    [InlineData(1.5f, false, 1.2f, 1.5f, 100f, 100f)]
    public void A_box_grows_with_the_interface_scale_as_far_as_its_groups_allow(float scale, bool follows, float outerLimit, float innerLimit, float outerWidth, float innerWidth)
    {
        var f = new UiFixture(Host);
        f.Canvas.Find<UiRoot>()!.FollowsInterfaceScale = follows;
        var outer = f.Rect("Outer", Vector2.Zero, Vector2.One, Vector2.Zero);
        outer.AddComponent<UiGroup>().InterfaceScaleLimit = outerLimit;
        var outerBox = f.Rect("OuterBox", new Vector2(0.5f), new Vector2(0.5f), new Vector2(100f, 100f), parent: outer);
        var inner = f.Rect("Inner", Vector2.Zero, Vector2.One, Vector2.Zero, parent: outer);
        inner.AddComponent<UiGroup>().InterfaceScaleLimit = innerLimit;
        var innerBox = f.Rect("InnerBox", new Vector2(0.5f), new Vector2(0.5f), new Vector2(100f, 100f), parent: inner);
        Host.Scene.Ui.InterfaceScale = scale;
        Host.Scene.Ui.Layout();
        Assert.Equal(outerWidth, outerBox.Find<UiRect>()!.ScreenRect.Width, 2);
        Assert.Equal(innerWidth, innerBox.Find<UiRect>()!.ScreenRect.Width, 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void An_unusable_interface_scale_is_refused_and_the_last_one_kept(float scale)
    {
        Host.Scene.Ui.InterfaceScale = 1.25f;
        Host.Scene.Ui.InterfaceScale = scale;
        Assert.Equal(1.25f, Host.Scene.Ui.InterfaceScale);
        Assert.Contains(Breachline.Engine.Diagnostics.Log.Lines(Breachline.Engine.Diagnostics.LogLevel.Error), l => l.Contains("interface scale", StringComparison.Ordinal));
    }
}
