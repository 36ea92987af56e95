using System.Numerics;
using Breachline.Engine.Input;
using Breachline.Engine.UI;

namespace Breachline.Game.Tests;

/// <summary>
/// The menu's grid holds any number of levels: as many rows as fit between the title and
/// CAMPAIGN make a page, and the arrow keys, the wheel, a drag and the page buttons bring in the
/// rest. On every page no card lies over the title, the bottom buttons or another card, and every
/// card of the list is shown on one of them with its PLAY button under the pointer.
/// </summary>
public sealed class MenuGridTests : MenuTest
{
    static readonly string[] Fixed = ["Canvas/Title", "Canvas/Subtitle", "Canvas/Campaign", "Canvas/SettingsButton", "Canvas/Quit", "Canvas/Pager"];

    PixelRect RectOf(string path) => World.FindPath(path)!.Find<UiRect>()!.ScreenRect;

    static bool Overlap(PixelRect a, PixelRect b) =>
        a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    /// <summary>The cards on the page shown, each checked against the rest; returns their levels.</summary>
    List<int> CheckPage(int levels, float width, float height, List<string> problems)
    {
        World.Ui.SetScreenSize(width, height);
        var shown = new List<(int level, PixelRect rect)>();
        for (var n = 1; n <= levels; n++)
            if (Entry(n).Owner.IsActiveInScene) shown.Add((n, Entry(n).Owner.Find<UiRect>()!.ScreenRect));
        var page = $"{width}x{height} page {Menu.Page + 1}";
        foreach (var (level, rect) in shown)
        {
            if (rect.X < 0 || rect.Y < 0 || rect.Right > width || rect.Y + rect.Height > height) problems.Add($"{page}: card {level} runs off the screen");
            foreach (var path in Fixed)
                if (World.FindPath(path)!.IsActiveInScene && Overlap(rect, RectOf(path))) problems.Add($"{page}: card {level} lies over {path}");
            foreach (var (other, otherRect) in shown)
                if (other > level && Overlap(rect, otherRect)) problems.Add($"{page}: card {level} lies over card {other}");
            var play = PlayButton(level).Find<UiButton>()!;
            if (World.Ui.HitTest(play.ScreenRect.Center, out var under) != UiHit.Button || under != play) problems.Add($"{page}: the PLAY of card {level} is not under the pointer");
        }
        return shown.Select(s => s.level).ToList();
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    [InlineData(12, 2)]
    [InlineData(40, 4)]
    public void Every_card_is_reachable_and_none_lies_over_the_title_the_buttons_or_another(int levels, int pages)
    {
        UseLevels(levels);
        Store.SetString("unl", levels.ToString(System.Globalization.CultureInfo.InvariantCulture));
        StartToMenu();
        Assert.Equal(pages, Menu.PageCount);
        Assert.Equal(pages > 1, World.FindPath("Canvas/Pager")!.IsActiveInScene);

        var problems = new List<string>();
        var seen = new List<int>();
        // Each page turned another way: a key, the wheel, a drag across the cards, the button.
        var turns = new Action[]
        {
            () => Game.Key(Key.Right),
            () => { World.Input.ScrollBy(-1f); Game.Step(); },
            () => { var c = Entry(seen[^1]).Owner.Find<UiRect>()!.ScreenRect; Game.Drag(new Vector2(c.Center.X, c.Y + 20f), new Vector2(c.Center.X - 200f, c.Y + 20f)); },
            () => Assert.True(Game.Press("Canvas/Pager/Next")),
        };
        for (var p = 0; p < pages; p++)
        {
            Assert.Equal(p, Menu.Page);
            CheckPage(levels, 960f, 540f, problems);
            seen.AddRange(CheckPage(levels, 1280f, 720f, problems));
            if (p + 1 < pages) turns[p % turns.Length]();
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Equal(Enumerable.Range(1, levels), seen.Order());

        // The last page stays the last; the way back goes page by page, and the last card plays.
        Game.Key(Key.Right);
        Assert.Equal(pages - 1, Menu.Page);
        if (pages > 1)
        {
            Game.Key(Key.Left);
            Assert.Equal(pages - 2, Menu.Page);
            World.Input.ScrollBy(1f);
            Game.Step();
            Assert.Equal(Math.Max(0, pages - 3), Menu.Page);
            while (Menu.Page < pages - 1) Game.Key(Key.Down);
        }
        Assert.True(Game.Press(PlayButton(levels).Find<UiButton>()!));
        Assert.True(RunUntilScene("L" + levels.ToString(System.Globalization.CultureInfo.InvariantCulture), 600));
    }

    [Fact]
    public void The_pages_stay_while_the_settings_are_open()
    {
        UseLevels(12);
        StartToMenu();
        Assert.True(Game.Press("Canvas/SettingsButton"));
        Game.Key(Key.Right);
        World.Input.ScrollBy(-1f);
        Game.Step();
        Assert.Equal(0, Menu.Page);
    }
}
