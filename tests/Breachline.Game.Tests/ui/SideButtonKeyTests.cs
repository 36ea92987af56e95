using Breachline.Engine.Input;
using Breachline.Engine.UI;

namespace Breachline.Game.Tests;

/// <summary>A and D press the left/right button that is on screen, whichever set was shown or hidden last.</summary>
public sealed class SideButtonKeyTests : GameTest
{
    [Theory]
    // what the HUD is told, in order → the key pressed → the button it clicks ("none": no button)
    [InlineData("paths on, directions off", "A", "LeftPath")]
    [InlineData("paths on, directions off", "D", "RightPath")]
    [InlineData("directions on, paths off", "A", "LeftDirection")]
    [InlineData("directions on, paths off", "D", "RightDirection")]
    [InlineData("only the right direction", "A", "none")]
    [InlineData("only the right direction", "D", "RightDirection")]
    [InlineData("paths on, then off", "A", "none")]
    public void A_side_key_clicks_the_button_shown_and_hiding_the_other_set_leaves_it_bound(string shown, string key, string clicked)
    {
        var level = new LevelFixture();
        level.AddLocation(0f, 0f);
        level.Build();
        Assert.True(level.RunUntilControls());
        var ui = level.Ui;
        switch (shown)
        {
            case "paths on, directions off": ui.pathBtnStatus(true); ui.directionBtnStatus(false); break;
            case "directions on, paths off": ui.directionBtnStatus(true); ui.pathBtnStatus(false); break;
            case "only the right direction": ui.ShowDirectionButtons(false, true); break;
            case "paths on, then off": ui.pathBtnStatus(true); ui.pathBtnStatus(false); break;
        }
        var clicks = new List<string>();
        foreach (var button in new[] { ui.leftDirectionBtn, ui.rightDirectionBtn, ui.leftPathBtn, ui.rightPathBtn })
        {
            var name = button!.Name;
            // Listeners ahead of the fixture's own, which may move the character on.
            button.Find<UiButton>()!.OnClick.AddListener(() => clicks.Add(name));
        }

        level.Host.Key(key == "A" ? Key.A : Key.D);
        level.Host.Step();

        Assert.Equal(clicked == "none" ? [] : new[] { clicked }, clicks);
    }
}
