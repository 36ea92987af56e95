using System.Numerics;
using Breachline.Engine.Animations;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;
using Breachline.Kit.Hooks;

namespace Breachline.Game.Tests;

/// <summary>Declares the enemies' hit-reaction flag, so a test can read the flinch back.</summary>
public sealed class FlinchPoseController : PoseController
{
    public const string ControllerName = "EnemyFlinchTest";

    public FlinchPoseController()
    {
        DeclareBool("IsDead");
        AddState("Idle");
    }
}

/// <summary>The game's rules in the kit's hit steps, on a fixture level with one awake enemy.</summary>
public sealed class GameRulesTests : GameTest
{
    static (LevelFixture Level, SceneObject Enemy) Fight()
    {
        PoseControllers.Register(FlinchPoseController.ControllerName, static () => new FlinchPoseController());
        var level = new LevelFixture();
        level.AddLocation(0f, 0f, enemies: 2);
        level.Build();
        var enemy = level.Locations[0].Enemies[0];
        enemy.AddComponent<Animation>().Controller = FlinchPoseController.ControllerName;
        foreach (var (name, scale) in new[] { ("Head", 5f), ("Helmet", 5f), ("Neck", 4.9f) })
        {
            var part = level.Scene.CreateObject(name, enemy.Transform);
            part.AddComponent<SphereVolume>();
            part.AddComponent<HitBox>().DamageScale = scale;
        }
        level.Ui.healthbar = level.Scene.CreateObject("Health Bar", level.Ui.gameplayUI!.Transform).AddComponent<Breachline.Engine.UI.UiImage>();
        Assert.True(level.RunUntilControls());
        return (level, enemy);
    }

    static HitBox Part(SceneObject character, string name) => character.Transform.FindChild(name)!.Owner.Find<HitBox>()!;

    [Theory]
    // hits, each one frame apart ("kill" kills the enemy through its body) → headshots counted
    [InlineData("Head Head Head", 1)]
    [InlineData("Head Helmet Head Helmet", 2)]
    [InlineData("Neck Neck Neck", 0)]
    // A body already down counts nothing, and its head has not used up its count.
    [InlineData("kill Head", 0)]
    [InlineData("Head kill Helmet", 1)]
    // The shot that kills through the head still counts.
    [InlineData("fatal-Head Head", 1)]
    public void A_head_counts_one_headshot_per_attempt_and_only_on_a_living_enemy(string hits, int headshots)
    {
        var (level, enemy) = Fight();
        var health = enemy.Find<Health>()!;
        foreach (var hit in hits.Split(' '))
        {
            if (hit == "kill") health.DealDamage(10_000f);
            else if (hit.StartsWith("fatal-", StringComparison.Ordinal)) Part(enemy, hit[6..]).TakeHit(10_000f, new HitInfo());
            else Part(enemy, hit).TakeHit(1f, new HitInfo());
            level.Host.Step();
        }
        Assert.Equal(headshots, level.Manager.totalHeadshots);
    }

    [Fact]
    public void The_players_own_head_counts_no_headshot()
    {
        var (level, _) = Fight();
        var head = level.Scene.CreateObject("Head", level.Character.Transform);
        head.AddComponent<SphereVolume>();
        head.AddComponent<HitBox>().DamageScale = 5f;
        level.Host.Step();
        head.Find<HitBox>()!.TakeHit(1f, new HitInfo());
        Assert.Equal(0, level.Manager.totalHeadshots);
        Assert.True(level.CharacterHealth.CurrentHealth < level.CharacterHealth.MaxHealth);
    }

    [Fact]
    public void Deaths_reach_the_level_once_each_the_enemy_by_its_record_the_player_by_the_game_over()
    {
        var (level, enemy) = Fight();
        var health = enemy.Find<Health>()!;
        health.DealDamage(health.CurrentHealth);
        Assert.Equal(0f, health.CurrentHealth);
        Assert.Equal(1, level.Manager.totalKilledEnemies);
        Assert.DoesNotContain(enemy, level.Manager.enemiesDetail[0].enemies);
        health.DealDamage(50f);
        Assert.Equal(0f, health.CurrentHealth);
        Assert.Equal(1, level.Manager.totalKilledEnemies);

        // A hit on the player refreshes the bar; the killing one ends the attempt.
        level.CharacterHealth.DealDamage(level.CharacterHealth.MaxHealth / 4f);
        Assert.Equal(0.75f, level.Ui.healthbar!.Fill, 3);
        level.CharacterHealth.DealDamage(10_000f);
        Assert.True(level.Manager.isGameoverPopupShown);
        Assert.True(level.RunUntil(() => level.Ui.popupMain!.IsActive, 3f));
        Assert.Equal("Level Fail!", level.Ui.popupTitleText!.Text);
    }

    [Fact]
    public void The_health_bar_follows_the_health_the_player_regains_between_hits()
    {
        var (level, _) = Fight();
        var health = level.CharacterHealth;
        health.Regeneration = 10f;
        health.RegenerationDelay = 1f;
        health.DealDamage(50f);
        Assert.Equal(0.5f, level.Ui.healthbar!.Fill, 3);
        level.Host.StepSeconds(3f);
        Assert.InRange(health.CurrentHealth, 65f, 75f);
        Assert.Equal(health.CurrentHealth / health.MaxHealth, level.Ui.healthbar.Fill, 3);
    }

    [Fact]
    public void A_barrel_struck_by_several_rays_in_one_frame_bursts_once()
    {
        var level = new LevelFixture();
        level.AddLocation(0f, 20f);
        level.Build(guns: true);
        var content = level.Scene.CreateObject("Shared Content").AddComponent<SharedContent>();
        content.prefeb_ExplodedBarrel = Breachline.Engine.Loading.Template.FromJson("test_burst", """{"object": {"name": "Burst"}}""");
        content.prefeb_ExplosionParticle = Breachline.Engine.Loading.Template.FromJson("test_blast", """{"object": {"name": "Blast"}}""");
        var barrel = level.Scene.CreateObject("Barrel");
        barrel.Transform.Position = new Vector3(0.2f, 1.4f, -6f);
        barrel.AddComponent<BoxVolume>().Size = new Vector3(1f, 1.2f, 1f);
        barrel.AddComponent<ExplodeForce>();
        level.Host.Step();

        // Rays resolved together (a spread of pellets, or two guns' shots cast before either is
        // handled) each reach the gun-shot step with the barrel struck.
        var struck = new ShotHit { Volume = barrel.Find<BoxVolume>(), Point = barrel.Transform.Position, Direction = Vector3.UnitZ, Damage = 10f };
        foreach (var gun in level.Guns) KitHooks.RaiseGunShot(gun, struck);
        level.Host.Step();
        Assert.True(barrel.Find<ExplodeForce>()!.Detonated);
        Assert.Single(level.Scene.Roots, o => o.Name == "Burst");
        Assert.Single(level.Scene.Roots, o => o.Name == "Blast");
    }

    [Fact]
    public void A_hit_flinches_and_nods_the_enemy_once_at_a_time()
    {
        var (level, enemy) = Fight();
        var health = enemy.Find<Health>()!;
        var animation = enemy.Find<Animation>()!;
        var upright = enemy.Transform.LocalRotation;
        health.DealDamage(1f);
        var nod = health.NodRoutine;
        Assert.NotNull(nod);
        Assert.True(animation.GetBool("IsDead"));
        Assert.False(Near(upright, enemy.Transform.LocalRotation));
        // A second hit in the nod takes its health but starts no second nod.
        level.Host.Step();
        var left = health.CurrentHealth;
        health.DealDamage(1f);
        Assert.Equal(left - 1f, health.CurrentHealth);
        Assert.Same(nod, health.NodRoutine);

        level.Host.StepSeconds(0.15f);
        Assert.Null(health.NodRoutine);
        Assert.Null(health.FlinchRoutine);
        Assert.False(animation.GetBool("IsDead"));
        Assert.True(Near(upright, enemy.Transform.LocalRotation));
    }

    [Fact]
    public void An_enemy_put_to_sleep_in_the_middle_of_its_flinch_wakes_upright()
    {
        var (level, enemy) = Fight();
        var health = enemy.Find<Health>()!;
        var animation = enemy.Find<Animation>()!;
        var upright = enemy.Transform.LocalRotation;
        health.DealDamage(1f);
        enemy.IsActive = false;
        Assert.Null(health.NodRoutine);
        Assert.Null(health.FlinchRoutine);
        Assert.True(Near(upright, enemy.Transform.LocalRotation));
        Assert.False(animation.GetBool("IsDead"));

        level.Host.StepSeconds(0.5f);
        enemy.IsActive = true;
        level.Host.Step();
        Assert.True(Near(upright, enemy.Transform.LocalRotation));
        Assert.False(animation.GetBool("IsDead"));
        // Awake again, the next hit reacts as the first did.
        health.DealDamage(1f);
        Assert.NotNull(health.NodRoutine);
    }

    static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f;
}
