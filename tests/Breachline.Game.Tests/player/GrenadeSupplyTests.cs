using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Input;
using Breachline.Engine.UI;
using Breachline.Kit.Characters;

namespace Breachline.Game.Tests;

/// <summary>
/// The player's grenades: the level's count at the start of each attempt, a throw spending one,
/// a pickup adding one, asking for one with none left changing nothing but the HUD's word, and
/// the grenade button's badge showing the count as the player sees it.
/// </summary>
public sealed class GrenadeSupplyTests : GameTest
{
    /// <summary>A small level whose level list starts level 1 with <paramref name="grenades"/> (none given: the list names no count).</summary>
    static LevelFixture Level(int? grenades)
    {
        var level = new LevelFixture();
        level.AddLocation(0f, 0f);
        level.Build(guns: true);
        PlayerHud.AddTo(level);
        var count = grenades is { } n ? $", \"grenades\": {n}" : "";
        level.Scene.CreateObject("Shared Content").AddComponent(new SharedContent
        {
            levelsDetail = LevelsDetail.Parse($$"""[{ "number": 1, "scene": "TestLevel"{{count}} }]"""),
        });
        level.Character.Find<Motor>()!.Grenades.GrenadeTemplate = StanceAndGrenadeTests.Grenade;
        Assert.True(level.RunUntilControls());
        level.Host.StepSeconds(0.5f);
        return level;
    }

    static void Run(LevelFixture level, string command)
    {
        switch (command)
        {
            case "grenade": level.Manager.grenade(); break;
            case "throwGrenade": level.Manager.throwGrenade(); break;
            case "pickBomb": level.Manager.pickBomb(); break;
            case "hold": level.Ui.AimGrenade(); break;
            case "cancel": level.Ui.CancelGrenade(); break;
            // The one-tap throw, then long enough for the grenade to leave the hand and the gun to come back.
            case "tap": level.Ui.throwGrenadeWithoutTarget(); level.Host.StepSeconds(1f); break;
            default: throw new ArgumentException(command);
        }
        level.Host.Step();
    }

    /// <summary>The level list's count, commands one after another → grenades left, grenades thrown, one ready in hand.</summary>
    public static TheoryData<int?, string, int, int, bool> Supplies => new()
    {
        { null, "", LevelDetail.DefaultGrenades, 0, false },
        { 2, "", 2, 0, false },
        { 2, "tap", 1, 1, false },
        { 2, "tap tap", 0, 2, false },
        { 2, "tap tap tap", 0, 2, false },
        { 2, "grenade throwGrenade", 1, 1, false },
        // Taken and put away, a grenade is kept.
        { 1, "grenade grenade", 1, 0, false },
        { 1, "hold cancel", 1, 0, false },
        { 1, "grenade", 1, 0, true },
        { 0, "grenade", 0, 0, false },
        { 0, "hold", 0, 0, false },
        { 0, "tap", 0, 0, false },
        { 0, "pickBomb", 1, 0, false },
        { 0, "pickBomb tap", 0, 1, false },
        { 0, "pickBomb tap tap", 0, 1, false },
        // A pickup while one is in hand: the one in hand still counts until it is thrown.
        { 1, "grenade pickBomb", 2, 0, true },
        { 1, "grenade pickBomb throwGrenade", 1, 1, false },
    };

    [Theory]
    [MemberData(nameof(Supplies))]
    public void Throws_spend_pickups_add_and_none_is_taken_once_they_are_spent(int? start, string commands, int left, int thrown, bool ready)
    {
        var level = Level(start);
        var motor = level.Manager.characterMotor!;
        Assert.Equal(start ?? LevelDetail.DefaultGrenades, level.Manager.GrenadesLeft);
        foreach (var command in commands.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Run(level, command);
        level.Host.StepSeconds(1f);

        Assert.Equal(left, level.Manager.GrenadesLeft);
        Assert.Equal(thrown, level.Scene.FindAll<Breachline.Kit.Weapons.Grenade>().Count);
        Assert.Equal(ready, motor.IsReadyToThrow);
        Assert.False(motor.IsThrowing);
    }

    [Fact]
    public void Asking_for_a_grenade_with_none_left_leaves_the_character_as_it_is()
    {
        var level = Level(0);
        var motor = level.Manager.characterMotor!;
        var gun = level.Guns[0].Owner;
        (bool, bool, bool, bool, bool) State() => (motor.IsReadyToThrow, motor.HasGrenadeInHand, motor.IsThrowing, motor.CanFire, gun.IsActiveInScene);
        var before = State();
        var errorsBefore = Log.Lines(LogLevel.Error);

        level.Manager.grenade();
        Assert.Equal(before, State());
        level.Host.Step();
        Assert.Equal(before, State());
        level.Manager.throwGrenade();
        level.Host.StepSeconds(1f);
        Assert.Equal(before, State());
        Assert.Empty(level.Scene.FindAll<Breachline.Kit.Weapons.Grenade>());
        Assert.Empty(Log.Lines(LogLevel.Error).Except(errorsBefore));
    }

    /// <summary>Level 1 as shipped, its controls up; the grenade button and its badge are the HUD's own.</summary>
    static HeadlessHost Shipped() => ShippedLevels.LoadToControls(1, seed: 3);

    static GrenadeCounter Counter => UIManager.Instance!.GrenadeCount!;

    static UiImage ButtonImage => UIManager.Instance!.GrenadeButton!.Owner.Find<UiImage>()!;

    // The one thing of the level's that the badge must show differently: a press of G, the
    // throw it makes, and the gun back up.
    static void PressG(HeadlessHost host)
    {
        host.Key(Key.G);
        host.StepSeconds(1.2f);
    }

    [Fact]
    public void The_grenade_button_shows_the_count_through_throws_a_pickup_none_left_and_a_replay()
    {
        var host = Shipped();
        var manager = GameplayManager.Instance!;
        var motor = manager.characterMotor!;
        var full = ButtonImage.Color;
        var start = ShippedLevels.List.Level(1)!.Grenades;
        Assert.True(start >= 1, "level 1 ships without a grenade; this test throws one");
        Assert.Equal(start, Counter.ShownCount);
        Assert.Equal(start.ToString(System.Globalization.CultureInfo.InvariantCulture), Counter.Count!.Text);

        PressG(host);
        Assert.Equal(1, motor.Grenades.Thrown);
        Assert.Equal(start - 1, Counter.ShownCount);

        manager.pickBomb();
        Assert.True(UIManager.Instance!.bombInHand!.IsActiveInScene);
        host.Step();
        Assert.Equal(start, Counter.ShownCount);

        for (var i = 0; i < start; i++) PressG(host);
        Assert.Equal(start + 1, motor.Grenades.Thrown);
        Assert.Equal(0, Counter.ShownCount);
        // Spent, the button reads as empty: dimmed, its badge still saying 0.
        Assert.True(ButtonImage.Color.A < full.A * 0.5f, $"the empty button is drawn at {ButtonImage.Color.A:0.00} of {full.A:0.00}");
        Assert.False(Counter.ShowsRefusal);

        host.Key(Key.G);
        host.Step(3);
        Assert.True(Counter.ShowsRefusal);
        Assert.Equal("NO GRENADES", Counter.Refusal!.Text);
        // The press and the tap it ends each ask for a grenade; the player hears one refusal.
        Assert.Single(host.Scene.Audio.Voices.ToArray(), v => v.Clip.Name == Counter.RefusalClip);
        Assert.False(motor.Grenades.IsBusy);
        host.StepSeconds(GrenadeCounter.RefusalSeconds + 0.2f);
        Assert.False(Counter.ShowsRefusal);
        Assert.Equal(start + 1, motor.Grenades.Thrown);
        Assert.False(motor.Grenades.IsBusy);
        Assert.True(motor.CanFire);
        // The next press says so again.
        host.Key(Key.G);
        host.Step(3);
        Assert.True(Counter.ShowsRefusal);
        Assert.Single(host.Scene.Audio.Voices.ToArray(), v => v.Clip.Name == Counter.RefusalClip);

        // The attempt again from the start: the level's own count, and the button lit again.
        UIManager.Instance!.replayLevel();
        Assert.True(host.RunUntil(() => GameplayManager.Instance is { } m && m != manager && UIManager.Instance!.gameplayUI!.IsActive, 60 * 60),
            "the replay never handed over the controls");
        Assert.Equal(start, Counter.ShownCount);
        Assert.Equal(full, ButtonImage.Color);
    }

    [Fact]
    public void A_replay_from_the_location_being_fought_starts_with_the_levels_count_too()
    {
        var host = Shipped();
        var manager = GameplayManager.Instance!;
        var start = manager.GrenadesLeft;
        PressG(host);
        Assert.Equal(start - 1, Counter.ShownCount);

        UIManager.Instance!.replayLocation();
        Assert.True(host.RunUntil(() => GameplayManager.Instance is { } m && m != manager && UIManager.Instance!.gameplayUI!.IsActive, 60 * 60),
            "the replay never handed over the controls");
        Assert.Equal(start, Counter.ShownCount);
    }

    /// <summary>
    /// The scripted player's grenade over the cover, with <paramref name="grenades"/> on the
    /// button: the soldiers it has seen are walled off from the player and the camera (a hut round
    /// both), and with no standing point to step to it has only the grenade left. It throws what
    /// the badge shows and never asks for one the badge says is not there.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void The_scripted_player_throws_only_the_grenades_the_button_shows(int grenades, int thrown)
    {
        var host = Shipped();
        var ui = UIManager.Instance!;
        var motor = GameplayManager.Instance!.characterMotor!;
        motor.Grenades.Count = grenades;
        host.Step();
        Assert.Equal(grenades, Counter.ShownCount);

        var player = new AutoPlayer(host, AutoPlayStyle.Reasonable);
        var walled = false;
        var presses = 0;
        ui.GrenadeButton!.Pressed.AddListener(() => presses++);
        // Past the first frames of its play, when it has taken in what the controls came up to.
        var from = host.Frames + 30;
        player.Play(12f, until: () =>
        {
            ui.ShowDirectionButtons(false, false);
            if (!walled && host.Frames >= from && player.SeenTargets().Count > 0)
            {
                Hut(host, motor.Transform.Position);
                walled = true;
            }
            return false;
        });

        Assert.True(walled, "the scripted player never saw a soldier");
        Assert.Equal(thrown, motor.Grenades.Thrown);
        Assert.Equal(0, Counter.ShownCount);
        // Each press threw one: none was asked for once the badge read 0.
        Assert.Equal(thrown, presses);
    }

    // Four walls 8 m out from the player on every side, far taller than anyone, and a roof.
    static void Hut(HeadlessHost host, System.Numerics.Vector3 at)
    {
        void Wall(System.Numerics.Vector3 offset, System.Numerics.Vector3 size)
        {
            var wall = host.Scene.CreateObject("Hut Wall");
            wall.Transform.Position = at + offset;
            wall.AddComponent(new Breachline.Engine.Physics.BoxVolume { Size = size });
        }
        Wall(new(8f, 5f, 0f), new(0.4f, 12f, 16.4f));
        Wall(new(-8f, 5f, 0f), new(0.4f, 12f, 16.4f));
        Wall(new(0f, 5f, 8f), new(16.4f, 12f, 0.4f));
        Wall(new(0f, 5f, -8f), new(16.4f, 12f, 0.4f));
        Wall(new(0f, 11f, 0f), new(16.4f, 0.4f, 16.4f));
        host.Step();
    }
}
