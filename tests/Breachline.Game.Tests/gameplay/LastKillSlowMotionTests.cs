using Breachline.Engine.Input;
using Breachline.Engine.Scenes;

namespace Breachline.Game.Tests;

/// <summary>The slow motion of a level's last kill, through the game's clock; and the intro the player skips.</summary>
public sealed class LastKillSlowMotionTests : GameTest
{
    static (LevelFixture Level, LastKillSlowMotion Slow) Level(int locations = 1)
    {
        var level = new LevelFixture();
        for (var i = 0; i < locations; i++) level.AddLocation(0f, 10f + i * 20f);
        level.Build();
        for (var i = 0; i + 1 < locations; i++) level.Link(i, i + 1);
        var slow = level.ManagerObject.AddComponent<LastKillSlowMotion>();
        Assert.True(level.RunUntilControls());
        return (level, slow);
    }

    static Clock Clock(LevelFixture level) => level.Scene.Clock;

    static Breachline.Kit.Cameras.OrbitCamera Camera(LevelFixture level) => level.Manager.thirdPersonInput!.Camera!;

    [Fact]
    public void Only_the_level_s_last_kill_slows_the_clock_and_it_is_back_to_full_speed_once_the_popup_is_up()
    {
        var (level, slow) = Level(locations: 2);
        level.Kill(0);
        level.Host.StepSeconds(0.5f);
        Assert.Equal(0, slow.Plays);
        Assert.Equal(1f, Clock(level).Scale);

        Assert.True(level.RunUntilControls(30f));
        var wide = Camera(level).FieldOfView;
        var ownBody = level.Character.AddComponent<Breachline.Kit.Effects.OwnBodyFade>();
        level.Kill(1);
        level.Host.Step(3);
        Assert.True(slow.IsSlow);
        Assert.Equal(slow.SlowScale, Clock(level).Scale, 3);
        // The camera closes in on the fall, past the player's own shoulder, then opens out again before the popup.
        level.Host.StepSeconds(slow.CloseUpSeconds * slow.SlowScale + 0.05f);
        Assert.InRange(Camera(level).FieldOfView, 5f, wide * 0.8f);
        Assert.True(ownBody.LookingAway);
        Assert.True(level.RunUntil(() => level.Ui.popupMain!.IsActive, 10f), "the win's popup never opened");
        Assert.Equal(1f, Clock(level).Scale);
        Assert.Equal(wide, Camera(level).FieldOfView);
        Assert.False(ownBody.LookingAway);
        Assert.False(slow.IsSlow);
        Assert.Equal(1, slow.Plays);
    }

    [Fact]
    public void A_pause_taken_during_the_slow_motion_resumes_at_full_speed()
    {
        var (level, slow) = Level();
        var wide = Camera(level).FieldOfView;
        level.Kill(0);
        level.Host.Step(3);
        Assert.True(slow.IsSlow);
        level.Host.StepSeconds(slow.CloseUpSeconds * slow.SlowScale);
        level.Ui.openPausePopup();
        level.Host.StepSeconds(2f);
        Assert.Equal(0f, Clock(level).Scale);
        Assert.Equal(wide, Camera(level).FieldOfView);
        level.Ui.resumeBtnClick();
        for (var i = 0; i < 120; i++)
        {
            level.Host.Step();
            Assert.Equal(1f, Clock(level).Scale);
        }
        Assert.False(slow.IsSlow);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("tap")]
    public void A_key_or_a_tap_cuts_the_slow_motion_short(string how)
    {
        var (level, slow) = Level();
        level.Kill(0);
        level.Host.Step(3);
        Assert.True(slow.IsSlow);
        if (how == "key") level.Host.Key(Key.Enter);
        else
        {
            level.Scene.Input.PointerDown(1, new System.Numerics.Vector2(640f, 300f));
            level.Host.Step();
            level.Scene.Input.PointerUp(1, new System.Numerics.Vector2(640f, 300f));
        }
        level.Host.StepSeconds(slow.EaseSeconds + 0.1f);
        Assert.False(slow.IsSlow);
        Assert.Equal(1f, Clock(level).Scale);
    }

    [Fact]
    public void The_slow_motion_switch_turns_it_off()
    {
        var (level, slow) = Level();
        level.Scene.Store.SetString(FeedbackSwitches.SlowMotionKey, "false");
        level.Kill(0);
        level.Host.Step(3);
        Assert.False(slow.IsSlow);
        Assert.Equal(1f, Clock(level).Scale);
    }
}
