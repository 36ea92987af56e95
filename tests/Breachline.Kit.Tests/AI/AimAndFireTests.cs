/*
 * Checks a soldier's turning, firing and crouching actions by calling them straight from the test,
 * with no behaviour tree in between. Each test starts a fresh scene with the soldier added to it,
 * calls an action, steps the host and then reads the returned status or the state of the body.
 * Turning and firing report Running until their work is done, so a test has to ask again after
 * frames have passed, as a tree would.
 */
using Breachline.Kit.AI;
using Breachline.Kit.Characters;
using Breachline.Kit.Tests.Control;

namespace Breachline.Kit.Tests.AI;

public sealed class AimAndFireTests : ControlTest
{
    /// <summary>A soldier 10 m in front of the player, turned away from it, with an automatic gun of 6 rounds a second.</summary>
    const string Soldier = """
      , {"id": "soldier", "tag": "Enemy", "position": [0, 0, 10], "rotation": [0, 0, 0], "components": [
          {"type": "Health"},
          {"type": "Gun", "fields": {"ClipSize": 30, "Reserve": 0, "FireRate": 6, "Automatic": true, "Spread": 0, "Damage": 10, "Muzzle": {"ref": "muzzle"}, "ShotClip": "", "ReloadClip": ""}},
          {"type": "Motor", "fields": {"TurnSpeed": 180, "WeaponSlots": [{"Weapon": {"ref": "soldier"}}]}},
          {"type": "AimAndFire", "fields": {"BurstRounds": 3, "AimError": 0}}],
        "children": [{"id": "muzzle", "name": "Muzzle", "position": [0, 1.4, 0.5]}]}
    """;

    [Fact]
    public void Facing_runs_while_the_body_turns_and_succeeds_once_it_faces_the_player()
    {
        var host = Start(Character(extraObjects: Soldier));
        var brain = Object(host, "soldier").Find<AimAndFire>()!;

        Assert.Equal(BtStatus.Running, brain.FacePlayer());
        // At 180 degrees a second the half turn takes 1 s: after 0.5 s the body is about 90
        // degrees round, after 1.1 s it has arrived. The turn carries on through the steps after a
        // single call.
        host.StepSeconds(0.5f);
        Assert.Equal(BtStatus.Running, brain.FacePlayer());
        host.StepSeconds(0.6f);
        Assert.Equal(BtStatus.Success, brain.FacePlayer());
        Assert.Equal(180f, Object(host, "soldier").Transform.EulerAngles.Y, 12f);
    }

    [Fact]
    public void A_burst_fires_its_rounds_at_the_guns_rate_and_hits_the_player()
    {
        var host = Start(Character(extraObjects: Soldier));
        var brain = Object(host, "soldier").Find<AimAndFire>()!;
        var player = Object(host, "hero").Find<Health>()!;
        host.Step();

        var frames = 0;
        BtStatus status;
        // The burst is polled once a frame. The cap of 120 frames, 2 s, makes a burst that never
        // ends fail the test instead of hanging it.
        do
        {
            status = brain.FireBurst();
            host.Step();
            frames++;
        } while (status == BtStatus.Running && frames < 120);

        Assert.Equal(BtStatus.Success, status);
        Assert.Equal(3, brain.ShotsFired);
        // Three rounds at 6 a second span two intervals: 20 frames from the first to the last.
        Assert.InRange(frames, 20, 22);
        Assert.True(player.CurrentHealth < player.MaxHealth);
    }

    [Fact]
    public void With_no_living_player_every_action_fails()
    {
        var host = Start(Character(extraObjects: Soldier));
        var brain = Object(host, "soldier").Find<AimAndFire>()!;
        Object(host, "hero").Find<Health>()!.DealDamage(1000f);
        host.Step();

        Assert.Equal(BtStatus.Failure, brain.FacePlayer());
        Assert.Equal(BtStatus.Failure, brain.FireBurst());
        // The failure has to come before any round leaves the gun.
        Assert.Equal(0, brain.ShotsFired);
    }

    [Fact]
    public void Crouch_holds_the_motor_down_until_stand()
    {
        var host = Start(Character(extraObjects: Soldier));
        var brain = Object(host, "soldier").Find<AimAndFire>()!;
        var motor = Object(host, "soldier").Find<Motor>()!;

        brain.Crouch();
        // One call is enough: the crouch lasts through three frames without being asked for again.
        host.Step(3);
        Assert.True(motor.IsCrouching);
        brain.Stand();
        host.Step(2);
        Assert.False(motor.IsCrouching);
    }
}
