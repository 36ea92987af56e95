/*
 * Plays through level 1's hints with real pointer and key input, then replays the level in the
 * same host to see that the stored marks keep them away. A second test checks that level 2 shows
 * none. An empty Shown means no hint is up.
 */
using System.Numerics;
using Breachline.Engine.Input;

namespace Breachline.Game.Tests;

/// <summary>Level 1's three hints for a new player: one at a time, each gone once its action is done, remembered on the device.</summary>
public sealed class FirstPlayHintsTests : GameTest
{
    [Fact]
    public void The_hints_go_one_by_one_as_the_player_aims_fires_and_crouches_and_stay_gone_on_a_replay()
    {
        var level = FeedbackLevel.Start();
        var host = level.Host;
        var hints = host.Scene.FindFirst<FirstPlayHints>(includeInactive: true)!;
        Assert.Equal("DRAG ON THE SCREEN TO AIM", hints.Shown);
        var yaw = level.Camera.Yaw;
        // As a mouse moves: a move every other frame, so half the frames carry no turn.
        var input = host.Scene.Input;
        input.PointerDown(1, new Vector2(640f, 600f));
        host.Step();
        // Eight moves of 40 pixels drag the pointer straight up from 600 to 280, two frames apart.
        for (var i = 1; i <= 8; i++)
        {
            input.PointerMove(1, new Vector2(640f, 600f - i * 40f));
            host.Step(2);
        }
        input.PointerUp(1, new Vector2(640f, 280f));
        host.Step();
        Assert.True(hints.Shown == "HOLD FIRE (SPACE) TO SHOOT", $"{hints.Shown}: yaw {yaw} -> {level.Camera.Yaw}");
        // The intro was already skipped with this same key in FeedbackLevel.Start, so here it
        // fires, and one press is enough to move on.
        host.Key(Key.Space);
        Assert.StartsWith("CROUCH", hints.Shown, StringComparison.Ordinal);
        host.Key(Key.C);
        Assert.Equal("", hints.Shown);
        foreach (var key in new[] { "hint.aim", "hint.fire", "hint.crouch" }) Assert.Equal("true", host.Scene.Store.GetString(key));

        level.Ui.openPausePopup();
        level.Ui.replayLevel();
        // The old scene's hints could still be found right after the replay is asked for, so the
        // wait insists on a different object and on a level whose enemies are filled in.
        Assert.True(host.RunUntil(() => host.Scene.FindFirst<FirstPlayHints>(includeInactive: true) is { } again && again != hints && GameplayManager.Instance is { enemiesDetail.Count: > 0 }, 900));
        host.Step(20);
        host.Key(Key.Space);
        Assert.True(host.RunUntil(() => UIManager.Instance!.gameplayUI!.IsActiveInScene, 600));
        Assert.Equal("", host.Scene.FindFirst<FirstPlayHints>(includeInactive: true)!.Shown);
    }

    [Fact]
    public void Other_levels_show_no_hint()
    {
        var host = ShippedLevels.Start(2, 3);
        host.Step(20);
        host.Key(Key.Space);
        // Shown is read only once the controls are up, the point at which level 1 would be showing
        // its first hint.
        Assert.True(host.RunUntil(() => UIManager.Instance!.gameplayUI!.IsActiveInScene, 900));
        Assert.Equal("", host.Scene.FindFirst<FirstPlayHints>(includeInactive: true)!.Shown);
    }
}
