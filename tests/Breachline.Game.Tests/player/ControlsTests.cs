using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Input;
using Breachline.Engine.UI;

namespace Breachline.Game.Tests;

/// <summary>
/// Level 1 as shipped, played with keys the player rebound, hold or toggle for zoom and crouch, and
/// a game pad through the engine's input layer: which HUD button each control reaches.
/// </summary>
public sealed class ControlsTests : GameTest
{
    static GameplayManager Manager => GameplayManager.Instance!;
    static UIManager Ui => UIManager.Instance!;

    /// <summary>Level 1 with its controls up at the first location, a second gun owned (so the gun buttons show) and every HUD button's presses recorded by name.</summary>
    static (HeadlessHost host, List<string> pressed) AtTheFirstLocation()
    {
        var host = ShippedLevels.Start(1, 3);
        Manager.character!.TakesDamage = false;
        Assert.True(host.RunUntil(() => Ui.gameplayUI!.IsActive, 60 * 30), "the controls never came up");
        Manager.pickGun(2);
        Assert.True(host.RunUntil(() => Ui.rightDirectionBtn!.IsActive || Ui.leftDirectionBtn!.IsActive, 60 * 5), "no direction button came up");
        var pressed = new List<string>();
        // Hidden ones too: the drop button shows only with a grenade in hand.
        foreach (var b in host.Scene.FindAll<UiButton>(includeInactive: true))
        {
            var name = b.Owner.Name;
            b.Pressed.AddListener(() => pressed.Add(name));
        }
        return (host, pressed);
    }

    static void Pad(HeadlessHost host, PadButton button, bool down)
    {
        if (down) host.Scene.Input.PadButtonDown(0, button);
        else host.Scene.Input.PadButtonUp(0, button);
        host.Step();
    }

    public static TheoryData<PadButton, string> PadTable => new()
    {
        { PadButton.RightTrigger, "fireBtn" },
        { PadButton.LeftTrigger, "zoomBtn" },
        { PadButton.X, "reloadBtn" },
        { PadButton.B, "crouchBtn" },
        { PadButton.Y, "grenadeBtn" },
        { PadButton.A, "coverBtn" },
        { PadButton.RightShoulder, "changeGunBtn" },
        { PadButton.LeftShoulder, "changeGunBtn" },
        { PadButton.DPadDown, "cancelGrenadeBtn" },
        { PadButton.Start, "pauseBtn" },
        { PadButton.DPadRight, "rightDirection" },
        { PadButton.DPadLeft, "leftDirection" },
        { PadButton.Back, "" },
        { PadButton.DPadUp, "" },
    };

    [Theory]
    [MemberData(nameof(PadTable))]
    public void Each_pad_control_presses_its_hud_button_and_no_other(PadButton button, string hudButton)
    {
        var (host, pressed) = AtTheFirstLocation();
        if (hudButton == "cancelGrenadeBtn")
        {
            // The drop button shows only with a grenade in hand.
            Ui.AimGrenade();
            host.StepSeconds(0.5f);
            pressed.Clear();
        }
        var target = host.Scene.FindAll<UiButton>(includeInactive: true).FirstOrDefault(b => b.Owner.Name == hudButton);
        if (target != null && !target.IsShown)
        {
            // Only one of the two direction buttons shows at the first standing point: put the player where the other does.
            Ui.ShowDirectionButtons(hudButton == "leftDirection", hudButton == "rightDirection");
            host.Step();
        }
        Pad(host, PadButton.None, false);
        Pad(host, button, true);
        Assert.Equal(hudButton.Length == 0 ? [] : [hudButton], pressed);
        Pad(host, button, false);
        Assert.Empty(Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_right_trigger_fires_while_held_and_the_start_button_pauses_and_resumes()
    {
        var (host, _) = AtTheFirstLocation();
        var gun = Manager.characterMotor!.CurrentGun!;
        var clip = gun.RoundsInClip;
        Pad(host, PadButton.RightTrigger, true);
        host.StepSeconds(0.5f);
        Assert.True(Manager.thirdPersonController!.FireInput);
        Assert.True(gun.RoundsInClip < clip, "holding the trigger fired no shot");
        Pad(host, PadButton.RightTrigger, false);
        Assert.False(Manager.thirdPersonController.FireInput);

        Pad(host, PadButton.Start, true);
        Pad(host, PadButton.Start, false);
        Assert.True(Ui.pauseMain!.IsActive);
        Assert.Equal(0f, host.Scene.Clock.Scale);
        // On the popup, Start (like B) goes back: the pause popup's Esc resumes.
        Pad(host, PadButton.Start, true);
        Pad(host, PadButton.Start, false);
        Assert.False(Ui.pauseMain.IsActive);
        Assert.Equal(1f, host.Scene.Clock.Scale);
    }

    [Fact]
    public void A_pad_pulled_out_mid_level_pauses_it_and_one_plugged_in_again_plays_on()
    {
        var (host, _) = AtTheFirstLocation();
        host.Scene.Input.PadPlugged(0, true);
        Pad(host, PadButton.RightTrigger, true);
        host.Scene.Input.PadPlugged(0, false);
        host.Step(2);
        Assert.True(Ui.pauseMain!.IsActive);
        Assert.Equal(0f, host.Scene.Clock.Scale);
        Assert.False(Manager.thirdPersonController!.FireInput);

        host.Scene.Input.PadPlugged(0, true);
        host.Step();
        Pad(host, PadButton.DPadDown, true);
        Pad(host, PadButton.DPadDown, false);
        Assert.Equal("resumeBtn", host.Scene.Input.Focused?.Owner.Name);
        Pad(host, PadButton.A, true);
        Pad(host, PadButton.A, false);
        Assert.False(Ui.pauseMain.IsActive);
        Assert.Equal(1f, host.Scene.Clock.Scale);
    }

    [Fact]
    public void A_rebound_key_presses_its_new_button_and_not_its_old_one_and_the_hint_names_it()
    {
        var (host, pressed) = AtTheFirstLocation();
        var bindings = ControlBindings.For(host.Scene.Store);
        bindings.Rebind(PlayAction.Fire, Key.F, out _);
        bindings.Rebind(PlayAction.Reload, Key.Space, out _);
        host.Step();

        host.Scene.Input.KeyDown(Key.F);
        host.StepSeconds(0.3f);
        Assert.True(Manager.thirdPersonController!.FireInput);
        host.Scene.Input.KeyUp(Key.F);
        host.Step();
        host.Key(Key.Space);
        Assert.Equal(["fireBtn", "reloadBtn"], pressed);
        Assert.Equal("F", host.Scene.FindPath("Hud/Play/Gameplay UI/fireBtn/fireBtnKey")!.Find<UiText>()!.Text);
        Assert.Equal("Space", host.Scene.FindPath("Hud/Play/Gameplay UI/reloadBtn/reloadBtnKey")!.Find<UiText>()!.Text);

        // With the pad in use the hint is its button's icon; a key brings the key's name back.
        Pad(host, PadButton.Back, true);
        var hint = host.Scene.FindPath("Hud/Play/Gameplay UI/fireBtn/fireBtnKey")!;
        Assert.Equal("", hint.Find<UiText>()!.Text);
        Assert.Equal("pad_rt", hint.Transform.Children.Single().Owner.Find<UiImage>()!.Icon);
        Assert.True(hint.Transform.Children.Single().Owner.IsActive);
        host.Key(Key.V);
        Assert.Equal("F", hint.Find<UiText>()!.Text);
        Assert.False(hint.Transform.Children.Single().Owner.IsActive);
    }

    [Theory]
    // what, held or switched → on while the key is held (a switch goes on as the press ends, a click), on after it is let go, on after one more tap
    [InlineData("zoom", false, false, true, false)]
    [InlineData("zoom", true, true, false, false)]
    [InlineData("crouch", false, false, true, false)]
    [InlineData("crouch", true, true, false, false)]
    public void Zoom_and_crouch_are_held_or_switched_as_set(string what, bool hold, bool whileHeld, bool afterRelease, bool afterSecondTap)
    {
        var (host, _) = AtTheFirstLocation();
        var options = GameOptions.For(host.Scene.Store);
        (what == "zoom" ? options.HoldZoom : options.HoldCrouch).Value = hold;
        var key = what == "zoom" ? Key.Z : Key.C;
        if (Manager.isCroutching) Manager.croutch();
        bool On() => what == "zoom" ? Manager.IsZoomed() : Manager.isCroutching;
        Assert.False(On());

        host.Scene.Input.KeyDown(key);
        host.Step(5);
        Assert.Equal(whileHeld, On());
        host.Scene.Input.KeyUp(key);
        host.Step(2);
        Assert.Equal(afterRelease, On());
        host.Key(key);
        host.Step(2);
        Assert.Equal(afterSecondTap, On());
    }

    [Fact]
    public void The_pause_popup_and_its_settings_are_worked_with_keys_alone()
    {
        var (host, _) = AtTheFirstLocation();
        string? Focused() => host.Scene.Input.Focused?.Owner.Name;
        host.Key(Key.Escape);
        Assert.True(Ui.pauseMain!.IsActive);
        host.Key(Key.Down);
        Assert.Equal("resumeBtn", Focused());
        host.Key(Key.Right);
        Assert.Equal("pauseReplayBtn", Focused());
        host.Key(Key.Down);
        Assert.Equal("pauseSettingsBtn", Focused());
        host.Key(Key.Enter);
        Assert.True(host.Scene.FindPath("Hud/Popups/Settings")!.IsActive);
        host.Key(Key.Down);
        host.Key(Key.Down);
        host.Key(Key.Left);
        Assert.Equal(90, GameOptions.For(host.Scene.Store).Sensitivity.Value);
        // Esc closes the settings and leaves the game paused; Enter no longer reaches the popup under them until then.
        host.Key(Key.Escape);
        Assert.False(host.Scene.FindPath("Hud/Popups/Settings")!.IsActive);
        Assert.True(Ui.pauseMain.IsActive);
        Assert.Equal(0f, host.Scene.Clock.Scale);
        host.Key(Key.Down);
        Assert.Equal("resumeBtn", Focused());
        host.Key(Key.Enter);
        Assert.False(Ui.pauseMain.IsActive);
        Assert.Equal(1f, host.Scene.Clock.Scale);

        // The popup's hint follows the device: the pad's A while the pad is in use.
        host.Key(Key.Escape);
        var hint = host.Scene.FindPath("Hud/Popups/Pause Buttons/resumeBtn/resumeBtnKey")!;
        Assert.Equal("Enter / Esc", hint.Find<UiText>()!.Text);
        Pad(host, PadButton.DPadDown, true);
        Pad(host, PadButton.DPadDown, false);
        Assert.Equal("", hint.Find<UiText>()!.Text);
        Assert.Equal("pad_a", hint.Transform.Children.Single().Owner.Find<UiImage>()!.Icon);
    }
}
