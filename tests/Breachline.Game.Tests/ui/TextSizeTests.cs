using Breachline.Engine.Hosting;
using Breachline.Engine.UI;

namespace Breachline.Game.Tests;

/// <summary>
/// No text of the game is smaller than its key hints, the smallest text a player must read: 12 px
/// at 960×540, the smallest window the game is laid out for. Every label of the loading screen,
/// the menu with its cards and settings, the level HUD and each popup is measured as the window
/// draws it, hidden ones too, with the texts the game writes into them.
/// </summary>
public sealed class TextSizeTests : MenuTest
{
    const float Width = 960f, Height = 540f, Smallest = 12f;

    static List<string> TooSmall(HeadlessHost host)
    {
        var small = new List<string>();
        host.Scene.Ui.SetScreenSize(Width, Height);
        foreach (var root in host.Scene.FindAll<UiRoot>(includeInactive: true))
        {
            var scale = root.ScaleFor(Width, Height);
            foreach (var text in root.Owner.FindAllBelow<UiText>(includeInactive: true))
                if (text.Size * scale < Smallest - 1e-3f) small.Add($"{text.Owner.Path} \"{text.Text}\": {text.Size * scale:0.#} px");
            foreach (var rich in root.Owner.FindAllBelow<UiRichText>(includeInactive: true))
            {
                if (rich.Size * scale < Smallest - 1e-3f) small.Add($"{rich.Owner.Path} \"{rich.PlainText}\": {rich.Size * scale:0.#} px");
                foreach (var run in rich.Runs)
                    if (run.Size * scale < Smallest - 1e-3f) small.Add($"{rich.Owner.Path} run \"{run.Text}\": {run.Size * scale:0.#} px");
            }
        }
        return small;
    }

    [Fact]
    public void The_menu_its_cards_and_the_loading_screen_have_no_text_under_the_key_hints_size()
    {
        UseLevels(3);
        // A won level 1 and a level whose scene is missing: the cards' best line and "Unavailable".
        Store.SetString("unl", "3");
        Store.SetString("best.1", """{"Kills":12,"Headshots":3,"Seconds":84}""");
        File.Delete(Path.Combine(Content!.Dir, "scenes", "L3.scene.json"));
        StartToMenu();
        Assert.Contains("Best", Note(1), StringComparison.Ordinal);
        Assert.Equal("Unavailable", Note(3));
        var small = TooSmall(Game);
        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.Numbers), MemberType = typeof(ShippedLevels))]
    public void The_level_hud_and_every_popup_have_no_text_under_the_key_hints_size(int levelNo)
    {
        var host = ShippedLevels.Start(levelNo, 3);
        var ui = UIManager.Instance!;
        var small = TooSmall(host);
        foreach (var open in new Action[] { ui.openPausePopup, ui.openLevelCompletePopup, () => ui.openGameoverPopup("Level Fail!") })
        {
            open();
            host.Step();
            small.AddRange(TooSmall(host));
            ui.hidePopup();
        }
        Assert.True(small.Count == 0, string.Join("\n", small.Distinct()));
    }
}
