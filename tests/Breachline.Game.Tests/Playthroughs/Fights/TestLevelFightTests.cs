using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Scenes;
using Breachline.Kit.AI;
using Breachline.Kit.Cameras;
using Breachline.Kit.Characters;

namespace Breachline.Game.Tests;

/// <summary>The shipped test level's soldiers fighting a player who stands at the first point.</summary>
[Trait(TestProcesses.Name, TestProcesses.Playthroughs)]
public sealed class TestLevelFightTests : GameTest
{
    HeadlessHost host = null!;

    GameplayManager Manager => GameplayManager.Instance!;

    void ArriveAtTheCourtyard()
    {
        host = ShippedLevels.LoadToControls(1, seed: 3);
        Assert.True(Manager.enemiesDetail[0].location!.isInLocation);
    }

    SceneObject Soldier(int i) => host.Scene.FindPath($"World/Courtyard Soldier {i}")!;

    int Shouting()
    {
        var n = 0;
        foreach (var v in host.Scene.Audio.Voices) if (v.Clip.Name == "enemy_vocal") n++;
        return n;
    }

    [Fact]
    public void No_soldier_spends_his_voice_in_the_start_up_and_a_courtyard_soldier_shouts_when_he_first_stands_up_in_the_fight()
    {
        host = ShippedLevels.Load(1, seed: 3);
        // Every soldier of the level stands up in its first frames, before those not fought yet are put to sleep.
        var most = 0;
        for (var i = 0; i < 120; i++)
        {
            host.Step();
            most = Math.Max(most, Shouting());
        }
        Assert.Equal(0, most);
        Assert.True(host.RunUntil(() => UIManager.Instance!.gameplayUI!.IsActive, 25 * 60));

        var soldier = Soldier(0).Find<EnemyAnimation>()!;
        soldier.crouchWithWeapon();
        host.Step(5);
        var before = Shouting();
        soldier.standWithWeapon();
        host.Step();
        Assert.Equal(before + 1, Shouting());
        Assert.True(Soldier(0).Find<EnemyFire>()!.vocalPlayed);
    }

    [Fact]
    public void A_player_who_only_crouches_at_the_first_point_falls_to_the_courtyard_within_six_minutes_and_the_soldiers_stop()
    {
        ArriveAtTheCourtyard();
        var player = Manager.character!;
        // Ducked behind the crates the arrival put it behind, only the soldiers' grenades reach the player.
        Assert.True(Manager.isCroutching);
        var frames = 0;
        while (!player.IsDead && frames++ < 360 * 60) host.Step();
        Assert.True(player.IsDead, $"health {player.CurrentHealth} after six minutes");

        host.Step(2);
        for (var i = 0; i < 2; i++)
        {
            Assert.Null(Soldier(i).Find<BehaviourTree>());
            Assert.Equal("Celebrate", Soldier(i).Find<Engine.Animations.Animation>()!.State);
        }
        // The soldiers have stopped: once the last bullets land, none flies.
        host.StepSeconds(3f);
        Assert.True(Manager.isGameoverPopupShown);
        Assert.DoesNotContain(Manager.generatedBullets!.Owner.FindAllBelow<BulletForceAndDamage>(), b => b.InFlight);
        Assert.Empty(Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_direction_indicator_turns_toward_each_courtyard_soldier_whose_shot_hits()
    {
        ArriveAtTheCourtyard();
        // Which soldier's shot lands first is the dice's; kept alive, the player is hit by both.
        Manager.character!.TakesDamage = false;
        // Over the right shoulder throughout: the soldier straight ahead is then on one side of the camera for good.
        host.Scene.FindFirst<ShoulderChoice>()!.Enabled = false;
        Manager.thirdPersonInput!.Camera!.ShoulderSide = 1f;
        var arrow = UIManager.Instance!.enemyDirection!.Transform;
        var turns = new Dictionary<string, float>();
        SceneObject? previous = null;
        for (var frames = 0; turns.Count < 2 && frames < 90 * 60; frames++)
        {
            host.Step();
            // The indicator turns toward the soldier whose shot hit last, from the frame after the hit.
            if (Manager.enemy is { } attacker && attacker == previous && !turns.ContainsKey(attacker.Name))
                turns[attacker.Name] = Transform.Normalize(arrow.EulerAngles.Z + 180f) - 180f;
            previous = Manager.enemy;
        }
        Assert.Equal(2, turns.Count);
        Assert.True(turns["Courtyard Soldier 0"] * turns["Courtyard Soldier 1"] < 0f,
            $"the soldiers stand left and right of the player: {string.Join(", ", turns)}");
    }

    [Fact]
    public void A_shot_at_the_courtyard_barrel_kills_both_courtyard_soldiers_and_clears_the_location()
    {
        ArriveAtTheCourtyard();
        // The rifle comes up after the arrival.
        Assert.True(host.RunUntil(() => Manager.characterMotor!.CanFire, 60));
        var gun = Manager.characterMotor!.CurrentGun!;
        var barrel = host.Scene.FindPath("World/Courtyard Barrel")!;
        // The barrel pays for a deliberate shot, not for the first tap on arrival: the crosshair the
        // level hands over passes well clear of it.
        var aim = Manager.mainCamera!.Find<OrbitCamera>()!.AimRay;
        var toBarrel = barrel.Transform.Position - aim.Origin;
        var along = System.Numerics.Vector3.Dot(toBarrel, System.Numerics.Vector3.Normalize(aim.Direction));
        var clearance = (toBarrel - System.Numerics.Vector3.Normalize(aim.Direction) * along).Length();
        Assert.True(clearance > 1.5f, $"the arrival crosshair passes {clearance:0.00} m from the barrel");
        // Aimed as the player aims: along the camera's view, over the crate in front at the barrel's upper band.
        var eye = Manager.mainCamera!.Transform.Position;
        Assert.True(gun.TryFire(new ViewRay(eye, barrel.Transform.Position + new System.Numerics.Vector3(0f, 0.35f, 0f) - eye)).Fired);

        Assert.False(barrel.IsActive);
        Assert.All(new[] { Soldier(0), Soldier(1) }, s => Assert.True(s.Find<Health>()!.IsDead));
        Assert.Equal(2, Manager.totalKilledEnemies);
        Assert.True(Manager.enemiesDetail[0].isLocationCleared);
        Assert.Equal(2, host.Scene.Roots.Count(r => r.Name == "Soldier Ragdoll"));
        Assert.True(host.RunUntil(() => Manager.clearedLocationsIndex == 1, 10 * 60));
    }
}
