using Breachline.Engine.Loading;
using Breachline.Kit.Characters;

namespace Breachline.Game.Tests;

/// <summary>Crouch, the player's cover with its side and corner aiming, and the grenade commands, as one state machine.</summary>
public sealed class StanceAndGrenadeTests : GameTest
{
    /// <summary>A grenade the character can throw, whose long fuse keeps it from going off in a test.</summary>
    internal static readonly Template Grenade = Template.FromJson("test_grenade", """
        {"object": {"name": "Grenade", "components": [
          {"type": "Grenade", "fields": {"Fuse": 30}}, {"type": "PhysicsBody", "fields": {"Kind": "Dynamic", "UseGravity": false}},
          {"type": "SphereVolume", "fields": {"Radius": 0.1}}]}}
        """);

    static (LevelFixture Level, PlayerHud Hud) Level()
    {
        var level = new LevelFixture();
        level.AddLocation(0f, 0f);
        level.Build(guns: true);
        var hud = PlayerHud.AddTo(level);
        level.Character.Find<Motor>()!.Grenades.GrenadeTemplate = Grenade;
        Assert.True(level.RunUntilControls());
        level.Host.StepSeconds(0.5f);
        return (level, hud);
    }

    static void Run(LevelFixture level, string command)
    {
        var manager = level.Manager;
        var ui = level.Ui;
        switch (command)
        {
            case "croutch": manager.croutch(); break;
            case "takeCover": manager.takeCover(); break;
            case "coverLeft": manager.coverLeft(); break;
            case "coverRight": manager.coverRight(); break;
            case "fire": manager.fire(true); manager.fire(false); break;
            case "grenade": manager.grenade(); break;
            case "throwGrenade": manager.throwGrenade(); break;
            case "pickBomb": manager.pickBomb(); break;
            case "tap": ui.throwGrenadeWithoutTarget(); break;
            case "hold": ui.AimGrenade(); break;
            case "cancel": ui.CancelGrenade(); break;
            default: throw new ArgumentException(command);
        }
        level.Host.Step();
    }

    public static TheoryData<string, string> Sequences => new()
    {
        // commands, one frame apart → crouched, cover mode, cover side, corner aiming, grenade ready, grenade thrown
        { "", "stand,open,right,behind,empty,none" },
        { "croutch", "crouch,open,right,behind,empty,none" },
        { "croutch croutch", "stand,open,right,behind,empty,none" },
        { "takeCover", "stand,cover,right,behind,empty,none" },
        { "takeCover fire", "stand,cover,right,corner,empty,none" },
        { "takeCover fire fire", "stand,cover,right,behind,empty,none" },
        // Leaving cover ends the aim round the corner: back in cover, the first press steps out again.
        { "takeCover fire takeCover", "stand,open,right,behind,empty,none" },
        { "takeCover fire takeCover takeCover fire", "stand,cover,right,corner,empty,none" },
        // The fire button outside cover never toggles the corner aim.
        { "fire fire fire", "stand,open,right,behind,empty,none" },
        { "coverLeft", "stand,open,left,behind,empty,none" },
        { "coverLeft takeCover coverRight", "stand,cover,right,behind,empty,none" },
        { "grenade", "stand,open,right,behind,ready,none" },
        { "grenade grenade", "stand,open,right,behind,empty,none" },
        { "throwGrenade", "stand,open,right,behind,empty,none" },
        { "grenade throwGrenade", "stand,open,right,behind,empty,thrown" },
        { "tap", "stand,open,right,behind,empty,thrown" },
        // A grenade already in hand is thrown by the one-tap throw, not put away.
        { "grenade tap", "stand,open,right,behind,empty,thrown" },
        { "hold", "stand,open,right,behind,ready,none" },
        { "hold hold", "stand,open,right,behind,ready,none" },
        { "cancel", "stand,open,right,behind,empty,none" },
        { "grenade cancel", "stand,open,right,behind,empty,none" },
        { "croutch takeCover grenade", "crouch,cover,right,behind,ready,none" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Commands_leave_the_stance_and_grenade_flags_as_a_player_would_expect(string commands, string expected)
    {
        var (level, hud) = Level();
        var motor = level.Manager.characterMotor!;
        foreach (var command in commands.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Run(level, command);
        level.Host.StepSeconds(1f);

        var crouched = level.Manager.isCroutching;
        var state = string.Join(",",
            crouched ? "crouch" : "stand",
            motor.PlayerCoverMode ? "cover" : "open",
            motor.CoverRight ? "right" : "left",
            motor.CornerAiming ? "corner" : "behind",
            motor.IsReadyToThrow ? "ready" : "empty",
            motor.LastThrownGrenade != null ? "thrown" : "none");
        Assert.Equal(expected, state);
        Assert.Equal(crouched, motor.IsCrouching);
        Assert.Equal(crouched, hud.StandIcon.IsActive);
        Assert.Equal(!crouched, hud.CrouchIcon.IsActive);
    }

    [Fact]
    public void Taps_while_a_one_tap_throw_is_on_its_way_throw_nothing_more()
    {
        // What keeps the extra taps from throwing is the character's grenade hand: it takes no
        // grenade while it holds or throws one and throws only one that is ready. The take is
        // instant, so no tap can find the hand between a take and its throw, and the HUD keeps no
        // guard of its own; this guards the outcome a player sees, one grenade.
        var (level, _) = Level();
        var motor = level.Manager.characterMotor!;
        level.Ui.throwGrenadeWithoutTarget();
        level.Ui.throwGrenadeWithoutTarget();
        level.Host.Step();
        level.Ui.throwGrenadeWithoutTarget();
        level.Host.StepSeconds(2f);
        Assert.Single(level.Scene.FindAll<Breachline.Kit.Weapons.Grenade>());
        Assert.False(motor.HasGrenadeInHand);
    }

    [Fact]
    public void Putting_the_grenade_away_while_its_button_is_held_throws_nothing_when_the_button_comes_up()
    {
        var (level, _) = Level();
        var motor = level.Manager.characterMotor!;
        var button = level.Scene.CreateObject("GrenadeButton", level.Ui.gameplayUI!.Transform).AddComponent<Breachline.Engine.UI.UiButton>();
        button.Owner.AddComponent<Breachline.Engine.UI.UiRect>();
        button.Pressed.AddListener(level.Ui.AimGrenade);
        button.OnClick.AddListener(level.Ui.throwGrenadeWithoutTarget);
        level.Ui.GrenadeButton = button;

        level.Host.Hold(button);
        Assert.True(motor.IsReadyToThrow);
        level.Ui.CancelGrenade();
        level.Host.Release(button);
        level.Host.StepSeconds(1f);
        Assert.False(motor.HasGrenadeInHand);
        Assert.Null(motor.LastThrownGrenade);

        // The next press and release throws as ever.
        level.Host.Hold(button);
        level.Host.Release(button);
        level.Host.StepSeconds(1f);
        Assert.NotNull(motor.LastThrownGrenade);
    }

    [Fact]
    public void A_grenade_pickup_shows_the_marker()
    {
        var (level, hud) = Level();
        Assert.False(hud.Grenade.IsActive);
        Run(level, "pickBomb");
        Assert.True(level.Manager.isBombInHand);
        Assert.True(hud.Grenade.IsActive);
    }
    [Theory]
    [InlineData("to the next location")]
    [InlineData("to the next standing point")]
    public void A_run_started_in_cover_leaves_the_cover_before_the_character_moves_and_arrives_out_of_it(string run)
    {
        var level = new LevelFixture();
        level.AddLocation(0f, 0f, points: 2);
        level.AddLocation(0f, 15f);
        level.Build();
        level.Link(0, 1);
        Assert.True(level.RunUntilControls());
        var manager = level.Manager;
        var motor = manager.characterMotor!;
        var agent = manager.characterNavAgent!;
        manager.takeCover();
        level.Host.Step(2);
        Assert.True(motor.LastCoverPose.IsInCover);

        if (run == "to the next location") level.Kill(0);
        else manager.rightDirectionBtn();
        // The pose the character runs in is the last the motor wrote before the path took over.
        Assert.True(level.RunUntil(() => agent.IsMoving, 10f), "the run never started");
        Assert.False(motor.PlayerCoverMode);
        Assert.False(motor.LastCoverPose.IsInCover, "the character runs in the cover pose");
        Assert.True(level.RunUntil(() => agent.Arrived && level.Ui.gameplayUI!.IsActive, 20f), "the run never ended");
        Assert.False(motor.PlayerCoverMode);
        level.Host.Step(2);
        Assert.False(motor.LastCoverPose.IsInCover);
    }
}
