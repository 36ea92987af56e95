using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Input;
using Breachline.Engine.Scenes;
using Breachline.Kit.Cameras;
using Breachline.Kit.Characters;

namespace Breachline.Game.Tests;

/// <summary>
/// The shipped test level played headless the way a player would: the camera turned onto a
/// soldier's head, the HUD's buttons and keys held and tapped, until a popup ends the attempt.
/// </summary>
public sealed class TestLevelPlaythroughTests : GameTest
{
    const string Controls = "Hud/Gameplay UI/";
    readonly HeadlessHost host = new(seed: 5);

    GameplayManager Manager => GameplayManager.Instance!;
    UIManager Ui => UIManager.Instance!;
    OrbitCamera Camera => Manager.mainCamera!.Find<OrbitCamera>()!;

    void StartLevel()
    {
        StaticData.currentLevel = 1;
        host.Scene.MakeCurrent();
        var errors = host.Load("TestLevel");
        Assert.True(errors is null, errors?.ToString());
        // The HUD shows its controls until the start-up's first frame hides them for the intro.
        host.Step();
        Assert.True(host.RunUntil(() => Ui.gameplayUI!.IsActive, 40 * 60), "the first location never handed over the controls");
    }

    bool Popup => Ui.popupMain!.IsActive;

    /// <summary>The living, awake soldiers of the location being fought.</summary>
    List<SceneObject> Targets()
    {
        var index = Manager.clearedLocationsIndex;
        if (index < 0 || index >= Manager.enemiesDetail.Count) return [];
        return Manager.enemiesDetail[index].enemies.Where(e => e.IsActiveInScene && e.Find<Health>() is { IsDead: false }).ToList();
    }

    static Vector3 HeadOf(SceneObject enemy)
    {
        var head = enemy.FindAllBelow<HitBox>().FirstOrDefault(b => b.IsHead);
        return head?.Volume is { } volume ? volume.WorldCenter : enemy.Transform.Position + new Vector3(0f, 1.6f, 0f);
    }

    /// <summary>Turns the camera a part of the way onto <paramref name="point"/>, as a steady drag does; true once on it.</summary>
    bool TurnToward(Vector3 point)
    {
        var ray = Camera.AimRay;
        var (yaw, pitch) = Angles(ray.Direction);
        var (toYaw, toPitch) = Angles(point - ray.Origin);
        var dYaw = ((toYaw - yaw) % 360f + 540f) % 360f - 180f;
        var dPitch = toPitch - pitch;
        Camera.AddTurn(Math.Clamp(dYaw * 0.5f, -6f, 6f), Math.Clamp(dPitch * 0.5f, -6f, 6f));
        return MathF.Abs(dYaw) < 1.2f && MathF.Abs(dPitch) < 1.2f;
    }

    static (float Yaw, float Pitch) Angles(Vector3 d)
    {
        d = Vector3.Normalize(d);
        return (MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, MathF.Asin(Math.Clamp(-d.Y, -1f, 1f)) * 180f / MathF.PI);
    }

    void Tap(string button) => Assert.True(host.Press(Controls + button), button);

    /// <summary>
    /// Fights until a popup opens: each location's soldiers shot in the head one by one with the
    /// fire button held, reloading on an empty clip, standing up to shoot over the crates, and the
    /// right path at the fork.
    /// </summary>
    void FightThrough(float seconds, Func<bool>? until = null)
    {
        var firing = false;
        var end = host.Frames + (long)(seconds * 60f);
        while (!Popup && host.Frames < end && !(until?.Invoke() ?? false))
        {
            if (!Ui.gameplayUI!.IsActive)
            {
                if (firing) { host.Release(Controls + "fireBtn"); firing = false; }
                if (Ui.rightPathBtn!.IsActive) Assert.True(host.Press("Hud/Path Buttons/rightPath"));
                else host.Step();
                continue;
            }
            var targets = Targets();
            if (targets.Count == 0)
            {
                if (firing) { host.Release(Controls + "fireBtn"); firing = false; }
                host.Step();
                continue;
            }
            if (Manager.isCroutching) Tap("crouchBtn");
            var gun = Manager.characterMotor!.CurrentGun;
            if (gun is { RoundsInClip: 0, IsReloading: false })
            {
                if (firing) { host.Release(Controls + "fireBtn"); firing = false; }
                host.Key(Key.R);
                continue;
            }
            var onTarget = TurnToward(HeadOf(targets[0]));
            // A semi-automatic gun fires once per press: tapped, not held.
            if (onTarget && gun is { Automatic: false }) Tap("fireBtn");
            else if (onTarget && !firing) firing = host.Hold(Controls + "fireBtn");
            else if (!onTarget && firing) { host.Release(Controls + "fireBtn"); firing = false; }
            else host.Step();
        }
        if (firing) host.Release(Controls + "fireBtn");
    }

    bool ControlsAt(int location) => Manager.clearedLocationsIndex == location && Ui.gameplayUI!.IsActive && Targets().Count > 0;

    [Fact]
    public void A_player_who_shoots_every_soldier_wins_the_level_and_unlocks_the_next()
    {
        StartLevel();
        var motor = Manager.characterMotor!;
        // The courtyard through the scope.
        host.Key(Key.Z);
        Assert.True(Manager.thirdPersonController!.ZoomInput);
        FightThrough(40f, until: () => Manager.clearedLocationsIndex != 0);
        Assert.Equal(2, Manager.totalKilledEnemies);
        host.Key(Key.Z);
        Assert.False(Manager.thirdPersonController.ZoomInput);

        // The pistol picked up on the way to the gate, taken with Q and fought with; then back to the rifle with 1.
        Assert.True(host.RunUntil(() => ControlsAt(1), 30 * 60));
        Assert.Equal("1,2", Manager.activeGuns);
        Assert.True(Ui.changeGunBtn!.IsActive);
        host.Key(Key.Q);
        host.StepSeconds(1f);
        Assert.Equal(2, motor.WeaponInHand);
        FightThrough(40f, until: () => Manager.clearedLocationsIndex != 1 || Targets().Count < 2);
        Assert.Equal(3, Manager.totalKilledEnemies);
        host.Key(Key.Digit1);
        host.StepSeconds(1f);
        Assert.Equal(1, motor.WeaponInHand);
        // A reload refills the clip and the text follows once the gun is up.
        host.Key(Key.R);
        host.StepSeconds(2.5f);
        Assert.StartsWith("30 / ", Ui.ammoStat!.Text, StringComparison.Ordinal);
        // Into cover and out again: the stance buttons answer their keys.
        host.Key(Key.T);
        Assert.True(motor.PlayerCoverMode);
        host.Key(Key.T);
        Assert.False(motor.PlayerCoverMode);
        FightThrough(40f, until: () => Ui.rightPathBtn!.IsActive);

        // At the fork the right path; in the east yard a grenade first, thrown at the soldiers.
        Assert.True(host.RunUntil(() => Ui.rightPathBtn!.IsActive, 30 * 60));
        Assert.True(host.Press("Hud/Path Buttons/rightPath"));
        Assert.True(host.RunUntil(() => ControlsAt(3), 40 * 60));
        var soldiers = Targets();
        for (var i = 0; i < 60 && !TurnToward(soldiers[0].Transform.Position); i++) host.Step();
        host.Key(Key.G);
        host.StepSeconds(1.5f);
        Assert.NotNull(motor.LastThrownGrenade);
        FightThrough(120f);

        Assert.True(Popup, $"no popup: fighting location {Manager.clearedLocationsIndex}, {Targets().Count} soldiers left there");
        Assert.Equal("Level Complete!", Ui.popupTitleText!.Text);
        // Courtyard, gate and the east yard: two soldiers each.
        Assert.Equal(6, Manager.totalKilledEnemies);
        Assert.InRange(Manager.totalHeadshots, 1, 6);
        Assert.Equal(Manager.totalHeadshots.ToString(System.Globalization.CultureInfo.InvariantCulture), Ui.popupHeadshotsText!.Text);
        Assert.Equal("2", host.Scene.Store.GetString("unl"));
        Assert.DoesNotContain(Log.Lines(LogLevel.Error), l => l.Contains("threw") || l.Contains("Exception"));
    }

    protected override void Release()
    {
        base.Release();
        host.Dispose();
    }
}
