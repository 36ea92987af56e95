using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Input;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;

namespace Breachline.Game.Tests;

/// <summary>
/// The shipped test level played headless the way a player would: the camera turned onto a
/// soldier's head, the HUD's buttons and keys held and tapped, until a popup ends the attempt.
/// </summary>
[Trait(TestProcesses.Name, TestProcesses.Playthroughs)]
public sealed class TestLevelPlaythroughTests(Xunit.Abstractions.ITestOutputHelper output) : GameTest
{
    HeadlessHost host = null!;
    AutoPlayer player = null!;

    GameplayManager Manager => GameplayManager.Instance!;
    UIManager Ui => UIManager.Instance!;

    void StartLevel()
    {
        host = ShippedLevels.LoadToControls(1, seed: 5);
        player = new AutoPlayer(host, AutoPlayStyle.Direct);
    }

    bool Popup => AutoPlayer.PopupShown;

    static List<SceneObject> Targets() => AutoPlayer.Targets();

    bool TurnToward(Vector3 point) => player.TurnToward(point);

    void Tap(string button) => player.Tap(button);

    /// <summary>
    /// Fights until a popup opens: each location's soldiers shot in the head one by one with the
    /// fire button held, reloading on an empty clip, standing up to shoot over the crates, and the
    /// right path at the fork.
    /// </summary>
    void FightThrough(float seconds, Func<bool>? until = null)
    {
        player.Play(seconds, until);
        output.WriteLine($"played to frame {host.Frames} health {Manager.character!.CurrentHealth} loc {Manager.clearedLocationsIndex} kills {Manager.totalKilledEnemies} heads {Manager.totalHeadshots} clip {Manager.characterMotor!.CurrentGun?.RoundsInClip}");
    }

    bool ControlsAt(int location) => Manager.clearedLocationsIndex == location && Ui.gameplayUI!.IsActive && Targets().Count > 0;

    [Fact]
    public void A_player_who_shoots_every_soldier_wins_the_level_and_unlocks_the_next()
    {
        StartLevel();
        var motor = Manager.characterMotor!;
        // Every hit the player takes, for the message when the attempt is lost.
        var trace = new List<string>();
        var h = Manager.character!;
        h.Damaged.AddListener(() => trace.Add($"HIT {h.LastHit.Damage:0} by {h.LastHit.Attacker?.Name} at {host.Frames / 60f:0.0} left {h.CurrentHealth:0} c{(Manager.isCroutching ? 1 : 0)} loc{Manager.clearedLocationsIndex}"));
        // A grenade first, thrown with one tap of G at the courtyard's soldiers.
        var soldiers = Targets();
        for (var i = 0; i < 60 && !TurnToward(soldiers[0].Transform.Position); i++) host.Step();
        host.Key(Key.G);
        host.StepSeconds(1.5f);
        Assert.NotNull(motor.LastThrownGrenade);
        // Then the courtyard through the scope.
        host.Key(Key.Z);
        Assert.True(Manager.thirdPersonController!.ZoomInput);
        FightThrough(40f, until: () => Manager.clearedLocationsIndex != 0);
        Assert.Equal(2, Manager.totalKilledEnemies);
        host.Key(Key.Z);
        Assert.False(Manager.thirdPersonController.ZoomInput);

        // The pistol picked up on the way to the gate: Q takes it, 1 the rifle again; a reload
        // refills the rifle and the text follows once it is through.
        Assert.True(host.RunUntil(() => ControlsAt(1), 30 * 60));
        Assert.Equal("1,2", Manager.activeGuns);
        Assert.True(Ui.changeGunBtn!.IsActive);
        host.Key(Key.Q);
        host.StepSeconds(1f);
        Assert.Equal(2, motor.WeaponInHand);
        host.Key(Key.Digit1);
        host.StepSeconds(1f);
        Assert.Equal(1, motor.WeaponInHand);
        host.Key(Key.R);
        host.StepSeconds(2.5f);
        Assert.StartsWith("30 / ", Ui.ammoStat!.Text, StringComparison.Ordinal);
        // Into cover and out again.
        host.Key(Key.T);
        Assert.True(motor.PlayerCoverMode);
        host.Key(Key.T);
        Assert.False(motor.PlayerCoverMode);
        FightThrough(40f, until: () => Ui.rightPathBtn!.IsActive);

        // At the fork the right path.
        Assert.True(host.RunUntil(() => Ui.rightPathBtn!.IsActive, 30 * 60));
        Assert.True(host.Press("Hud/Path Buttons/rightPath"));
        Assert.True(host.RunUntil(() => ControlsAt(3), 40 * 60), $"health {Manager.character!.CurrentHealth} at {Manager.clearedLocationsIndex} popup {Popup} ui {Ui.gameplayUI!.IsActive} targets {Targets().Count} t {host.Frames / 60}");
        FightThrough(120f);

        Assert.True(Popup, $"no popup: fighting location {Manager.clearedLocationsIndex}, {Targets().Count} soldiers left there");
        Assert.True("Level Complete!" == Ui.popupTitleText!.Text, string.Join("\n", trace));
        // Courtyard, gate and the east yard: two soldiers each.
        Assert.Equal(6, Manager.totalKilledEnemies);
        Assert.InRange(Manager.totalHeadshots, 1, 6);
        Assert.Equal(Manager.totalHeadshots.ToString(System.Globalization.CultureInfo.InvariantCulture), Ui.popupHeadshotsText!.Text);
        Assert.Equal("2", host.Scene.Store.GetString("unl"));
        Assert.DoesNotContain(Log.Lines(LogLevel.Error), l => l.Contains("threw") || l.Contains("Exception"));
    }

    [Fact]
    public void A_player_who_stops_fighting_at_the_gate_loses_and_replays_from_there_with_fresh_soldiers()
    {
        StartLevel();
        FightThrough(60f, until: () => Manager.clearedLocationsIndex != 0);
        Assert.True(host.RunUntil(() => ControlsAt(1), 30 * 60));
        Assert.Equal("1,2", Manager.activeGuns);

        // Standing up in the open and firing no more: the gate's soldiers finish the attempt.
        if (Manager.isCroutching) Tap("crouchBtn");
        Assert.True(host.RunUntil(() => Popup, 180 * 60), $"still alive with {Manager.character!.CurrentHealth} health");
        Assert.True(Manager.character!.IsDead);
        Assert.Equal("Level Fail!", Ui.popupTitleText!.Text);
        Assert.Equal("2", Ui.popupKilledEnemiesText!.Text);
        Assert.False(host.Scene.Store.HasKey("unl"));

        Assert.True(host.Press("Hud/Popups/Gameover Buttons/replayLocationBtn"));
        Assert.True(host.RunUntil(() => Manager is { } m && m.clearedLocationsIndex == 1 && Ui.gameplayUI!.IsActive && !Popup, 40 * 60));
        Assert.Equal(0, StaticData.replayLocation);
        Assert.Equal(0, Manager.totalKilledEnemies);
        Assert.Equal("1", Manager.activeGuns);
        Assert.Empty(Manager.enemiesDetail[0].enemies);
        Assert.True(Manager.enemiesDetail[0].isLocationCleared);
        Assert.Equal(2, Targets().Count);
        Assert.All(Targets(), s => Assert.Equal(s.Find<Health>()!.MaxHealth, s.Find<Health>()!.CurrentHealth));
        Assert.False(Manager.character!.IsDead);
        // And the replayed gate is fought as the first time.
        FightThrough(60f, until: () => Ui.rightPathBtn!.IsActive);
        Assert.True(Ui.rightPathBtn!.IsActive);
    }

    [Fact]
    public void No_two_controls_on_screen_at_once_cover_each_other()
    {
        StartLevel();
        // Everything the fight can show together: two guns owned, the standing-point steps offered.
        Manager.pickGun(2);
        Ui.directionBtnStatus(true);
        host.Scene.Ui.Layout();
        var shown = host.Scene.FindAll<Breachline.Engine.UI.UiButton>().Where(b => b.IsShown).ToList();
        Assert.Contains(shown, b => b.Owner.Name == "changeGunBtn");
        Assert.Contains(shown, b => b.Owner.Name == "pauseBtn");
        var overlaps = new List<string>();
        for (var i = 0; i < shown.Count; i++)
            for (var k = i + 1; k < shown.Count; k++)
            {
                var (a, b) = (shown[i].ScreenRect, shown[k].ScreenRect);
                if (a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height)
                    overlaps.Add($"{shown[i].Owner.Name} and {shown[k].Owner.Name}");
            }
        Assert.Empty(overlaps);
    }
}
