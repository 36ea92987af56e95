using Breachline.Engine.Input;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;

namespace Breachline.Game.Tests;

/// <summary>
/// The menu's own buttons tell what presses them: the focused one (CAMPAIGN, SETTINGS, QUIT or a
/// card's PLAY) shows Enter, or the pad's A while the pad is in use, and no other does; the
/// settings' CLOSE always shows Esc, or the pad's B.
/// </summary>
public sealed class MenuHintTests : MenuTest
{
    /// <summary>What the hint on <paramref name="holder"/> shows: its text, and the pad icon when it is up.</summary>
    static (string Text, string? Icon) Shown(SceneObject holder)
    {
        var icon = holder.Transform.Children.Select(c => c.Owner).SingleOrDefault(o => o.Name == "padHint");
        return (holder.Find<UiText>()!.Text, icon is { IsActive: true } ? icon.Find<UiImage>()!.Icon : null);
    }

    SceneObject KeyOf(SceneObject button) => button.Transform.Children.Select(c => c.Owner).Single(o => o.Name == "Key");

    void FocusByKeys(SceneObject button)
    {
        var target = button.Find<UiButton>()!;
        if (World.Input.Focused is null) Game.Key(Key.Right);
        for (var i = 0; i < 20 && World.Input.Focused is { } at && at != target; i++)
        {
            var d = target.ScreenRect.Center - at.ScreenRect.Center;
            Game.Key(MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X > 0f ? Key.Right : Key.Left) : (d.Y > 0f ? Key.Down : Key.Up));
        }
        Assert.Same(target, World.Input.Focused);
    }

    void Pad(PadButton button)
    {
        World.Input.PadButtonDown(0, button);
        Game.Step();
        World.Input.PadButtonUp(0, button);
        Game.Step();
    }

    [Fact]
    public void Only_the_focused_menu_button_shows_its_key_and_the_pad_turns_it_into_the_pads_button()
    {
        UseLevels(3);
        Store.SetString("unl", "3");
        StartToMenu();
        var buttons = new[] { "Canvas/Campaign", "Canvas/SettingsButton", "Canvas/Quit" }.Select(p => World.FindPath(p)!).Append(PlayButton(1)).Append(PlayButton(2)).ToList();
        // Before the keys move a focus, nothing shows Enter: it would press nothing.
        Assert.All(buttons, b => Assert.Equal(("", (string?)null), Shown(KeyOf(b))));

        foreach (var focused in buttons)
        {
            FocusByKeys(focused);
            foreach (var b in buttons)
                Assert.Equal(b == focused ? ("Enter", (string?)null) : ("", null), Shown(KeyOf(b)));
        }

        // The pad's d-pad moves the focus too; the focused button shows A, a key brings Enter back.
        Pad(PadButton.DPadLeft);
        var padFocused = buttons.Single(b => b.Find<UiButton>() == World.Input.Focused);
        foreach (var b in buttons)
            Assert.Equal(b == padFocused ? ("", "pad_a") : ("", (string?)null), Shown(KeyOf(b)));
        Game.Key(Key.Left);
        Assert.Equal("Enter", Shown(KeyOf(buttons.Single(b => b.Find<UiButton>() == World.Input.Focused))).Text);
    }

    [Fact]
    public void The_settings_close_shows_esc_or_the_pads_back_button_and_both_close_it()
    {
        UseLevels(1);
        StartToMenu();
        Assert.True(Game.Press("Canvas/SettingsButton"));
        var hint = World.FindPath("Canvas/Settings/Card/Close/Key/Label")!;
        Assert.Equal(("Esc", (string?)null), Shown(hint));
        Pad(PadButton.DPadDown);
        Assert.Equal(("", "pad_b"), Shown(hint));
        Pad(PadButton.B);
        Assert.False(World.FindPath("Canvas/Settings")!.IsActive);

        Assert.True(Game.Press("Canvas/SettingsButton"));
        Game.Key(Key.Down);
        Assert.Equal(("Esc", (string?)null), Shown(hint));
        Game.Key(Key.Escape);
        Assert.False(World.FindPath("Canvas/Settings")!.IsActive);
    }
}
