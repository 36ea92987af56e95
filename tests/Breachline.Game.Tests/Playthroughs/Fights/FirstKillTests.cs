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

    // What the window logged when the recording was made: the soldier, the frame and the real seconds of the run.
    const string RecordedKill = "enemy down: World/Courtyard Soldier 0, kill 1 of the attempt, frame 599, 10.177 s";

    [Fact]
    public void A_new_player_s_window_session_plays_back_headless_to_his_first_kill_at_the_recorded_frame_within_fifteen_seconds_of_play()
    {
        // A person's session in the window (README, "Input scripts"): the menu, PLAY on level 1's
        // card, Space to skip the intro, a short drag and a burst that missed, a second drag, FIRE held.
        var errors = new List<string>();
        var script = InputScript.Load(Path.Combine(AppContext.BaseDirectory, "Playthroughs", "Fights", "Fixtures", "first-kill-level1.jsonl"), errors);
        Assert.True(script is { Steps.Count: > 0 }, string.Join("\n", errors));
        var host = Start(script.Seed ?? 0, new KeyValueStore(null));
        Assert.Null(GameStart.Begin(host.Scene, null));
        host.Play(script);
        // The real seconds of the run at the end of each frame, by frame number.
        var endedAt = new List<double> { 0 };
        while (host.IsPlaying)
        {
            host.Step();
            endedAt.Add(host.Scene.Clock.RealNow);
        }

        var lines = Log.Entries();
        var play = lines.Single(e => e.Text == "playLevel(): 1");
        var kill = lines.FirstOrDefault(e => e.Text.StartsWith("enemy down: ", StringComparison.Ordinal));
        Assert.True(kill.Text is not null, $"no kill in the replay: {string.Join(" | ", Log.Lines(LogLevel.Error))}");
        Assert.Equal(RecordedKill, kill.Text);
        var seconds = endedAt[(int)kill.Frame] - endedAt[(int)play.Frame];
        Assert.True(seconds < 15.0, $"the first kill came {seconds:0.00} s after PLAY");
    }

    static UiButton? PlayButton(HeadlessHost host)
    {
        foreach (var button in host.Scene.FindAll<UiButton>())
            if (button.Owner.Name == "Play" && button.IsInteractable) return button;
        return null;
    }
}
