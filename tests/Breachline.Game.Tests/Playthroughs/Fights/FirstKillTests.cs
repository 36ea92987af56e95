using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Input;
using Breachline.Engine.Storage;
using Breachline.Engine.UI;

namespace Breachline.Game.Tests;

/// <summary>A new player's first minute: from PLAY on the menu, the intro skipped, to his first kill in level 1.</summary>
[Trait(TestProcesses.Name, TestProcesses.Playthroughs)]
public sealed class FirstKillTests : GameTest
{
    [Fact]
    public void A_new_player_who_skips_the_intro_and_holds_fire_kills_his_first_soldier_within_fifteen_seconds_of_play()
    {
        var host = new HeadlessHost(seed: 1, new KeyValueStore(null));
        try
        {
            Assert.Null(GameStart.Begin(host.Scene, null));
            Assert.True(host.RunUntil(() => host.Scene.Name == "MainMenu" && PlayButton(host) is not null, 1200), "the menu never came up");
            host.StepSeconds(1.5f);
            Assert.True(host.Press(PlayButton(host)!));
            var pressedAt = host.Scene.Clock.RealNow;
            Assert.True(host.RunUntil(() => GameplayManager.Instance is { enemiesDetail.Count: > 0 } && host.Scene.Name == "TestLevel", 1200));
            host.StepSeconds(0.5f);
            host.Key(Key.Space);
            Assert.True(host.RunUntil(() => UIManager.Instance!.gameplayUI!.IsActiveInScene, 600), "the controls never came up");
            // As a player does: a short drag onto the soldier the arrival turned to, then fire held.
            var manager = GameplayManager.Instance!;
            var camera = manager.thirdPersonInput!.Camera!;
            var soldier = manager.enemiesDetail[manager.clearedLocationsIndex].enemies[0];
            // The arrival turned the view onto him, as after a run: the drag is a short one.
            var view = camera.Pose;
            var off = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(soldier.Transform.Position + new Vector3(0f, 1.1f, 0f) - view.Position), view.Forward), -1f, 1f)) * 180f / MathF.PI;
            Assert.True(off < 8f, $"the crosshair is {off:0.0} degrees off the first soldier");
            for (var f = 0; f < 60 && !AutoPlayer.TurnToward(camera, soldier.Transform.Position + new Vector3(0f, 1.1f, 0f), 0.25f, 4f, 0.5f); f++) host.Step();
            host.Scene.Input.KeyDown(Key.Space);
            Assert.True(host.RunUntil(() => manager.totalKilledEnemies > 0, 60 * 10), $"no kill: {string.Join(" | ", Log.Lines(LogLevel.Error))}");
            var seconds = host.Scene.Clock.RealNow - pressedAt;
            Assert.True(seconds < 15.0, $"the first kill came {seconds:0.0} s after PLAY");
        }
        finally
        {
            host.Dispose();
        }
    }

    static UiButton? PlayButton(HeadlessHost host)
    {
        foreach (var button in host.Scene.FindAll<UiButton>())
            if (button.Owner.Name == "Play" && button.IsInteractable) return button;
        return null;
    }
}
