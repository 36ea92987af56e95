/*
 * Runs level 1 at one interface size per case and goes through a set of screen sizes, opening the
 * play controls, the popups and the settings pages in turn. OnScreenAndApart measures the buttons
 * shown in each state and adds what it finds to one shared list, which is asserted empty only at
 * the end, so a single run reports every clash. Each round must finish back in play, because the
 * next one starts by showing the play controls.
 */
using Breachline.Engine.Hosting;
using Breachline.Engine.UI;

namespace Breachline.Game.Tests;

/// <summary>
/// The player's interface size: the popups, the settings and the controls round the view grow with
/// it and still fit the screen, apart from each other.
/// </summary>
public sealed class InterfaceScaleTests : GameTest
{
    static UIManager Ui => UIManager.Instance!;

    /// <summary>
    /// Three are 16:9; 1280x800 and 1024x768 are taller for their width, so there the width limits
    /// the scale.
    /// </summary>
    static readonly (int Width, int Height)[] Screens = [(1280, 720), (1920, 1080), (960, 540), (1280, 800), (1024, 768)];

    /// <summary>Every shown button (and the ammo and health read-outs) under <paramref name="parts"/>: on screen, none over another.</summary>
    static void OnScreenAndApart(HeadlessHost host, string what, List<string> problems, params string[] parts)
    {
        // Rectangles are read only after a layout, since the screen, the scale or the popup has
        // just changed.
        host.Scene.Ui.Layout();
        var ui = host.Scene.Ui;
        var rects = host.Scene.FindAll<UiButton>().Where(b => b.IsShown && parts.Any(p => b.Owner.Path.Contains(p, StringComparison.Ordinal)))
            .Select(b => (b.Owner.Name, b.ScreenRect)).ToList();
        // These two are not buttons, so the search above misses them; they are added only when the
        // play controls are being checked.
        foreach (var name in new[] { "Ammo", "Health" })
            if (host.Scene.FindPath("Hud/Play/Gameplay UI/" + name) is { IsActiveInScene: true } obj && parts.Contains("Gameplay UI"))
                rects.Add((name, obj.Find<UiRect>()!.ScreenRect));
        // A mistyped path would match nothing and so find no problems; this makes it fail.
        Assert.NotEmpty(rects);
        var where = $"{ui.Width}x{ui.Height} at {ui.InterfaceScale:P0} {what}";
        foreach (var (name, r) in rects)
            if (r.X < 0 || r.Y < 0 || r.Right > ui.Width + 0.01f || r.Bottom > ui.Height + 0.01f) problems.Add($"{where}: {name} {r} is off the screen");
        // Starting k at i + 1 visits each pair once and never sets a control against itself.
        for (var i = 0; i < rects.Count; i++)
            for (var k = i + 1; k < rects.Count; k++)
                if (Overlap(rects[i].ScreenRect, rects[k].ScreenRect)) problems.Add($"{where}: {rects[i].Name} and {rects[k].Name} overlap");
    }

    /// <summary>
    /// Both axes must overlap by more than half a pixel: edges at 100 and 99.7 share 0.3 and still
    /// count as apart.
    /// </summary>
    static bool Overlap(PixelRect a, PixelRect b) =>
        MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X) > 0.5f && MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y) > 0.5f;

    [Theory]
    [InlineData(100)]
    [InlineData(125)]
    [InlineData(150)]
    public void Every_control_and_popup_stays_on_screen_and_apart_at_each_interface_size(int percent)
    {
        var host = ShippedLevels.Start(1, 5);
        var manager = GameplayManager.Instance!;
        // The soldiers could otherwise end the level during the long run of screens.
        manager.character!.TakesDamage = false;
        Assert.True(host.RunUntil(() => Ui.gameplayUI!.IsActive, 60 * 30));
        manager.pickGun(2);
        host.Step(90);
        GameOptions.For(host.Scene.Store).InterfaceScale.Value = percent;
        var problems = new List<string>();
        foreach (var (width, height) in Screens)
        {
            host.Scene.Ui.SetScreenSize(width, height);
            Ui.ShowDirectionButtons(true, true);
            OnScreenAndApart(host, "play with the direction buttons", problems, "Gameplay UI", "Direction");
            Ui.ShowDirectionButtons(false, false);
            Ui.pathBtnStatus(true);
            OnScreenAndApart(host, "play with the path buttons", problems, "Gameplay UI", "Path");
            Ui.pathBtnStatus(false);

            foreach (var (popup, open) in new (string, Action)[] { ("Pause", Ui.openPausePopup), ("Level Complete", Ui.openLevelCompletePopup), ("Gameover", () => Ui.openGameoverPopup("Level Fail!")) })
            {
                open();
                OnScreenAndApart(host, popup, problems, popup + " Buttons");
                Ui.hidePopup();
            }
            Ui.openPausePopup();
            Assert.True(host.Press("Hud/Popups/Pause Buttons/pauseSettingsBtn"));
            // The settings and the controls round the view both grow with the interface size.
            var fit = MathF.Min(width / 1280f, height / 720f);
            // At 1024x768 the fit is min(0.8, 1.07) = 0.8, so at 150 percent the card is 760 * 0.8
            // * 1.5 = 912 wide.
            Assert.Equal(760f * fit * percent / 100f, host.Scene.FindPath("Hud/Popups/Settings/Card")!.Find<UiRect>()!.ScreenRect.Width, 0.5f);
            Assert.Equal(150f * fit * percent / 100f, host.Scene.FindPath("Hud/Play/Gameplay UI/fireBtn")!.Find<UiRect>()!.ScreenRect.Width, 0.5f);
            foreach (var page in new[] { "GameTab", "SoundTab", "KeysTab" })
            {
                Assert.True(host.Press("Hud/Popups/Settings/Card/" + page));
                OnScreenAndApart(host, "settings " + page, problems, "Settings/Card");
            }
            host.Key(Engine.Input.Key.Escape);
            Assert.True(Ui.pauseMain!.IsActive, "closing the settings left the pause popup");
            // Leaves the pause, so the next screen size begins in play.
            Ui.resumeBtnClick();
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
