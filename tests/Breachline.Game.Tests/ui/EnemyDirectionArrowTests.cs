using System.Numerics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Input;
using Breachline.Engine.UI;

namespace Breachline.Game.Tests;

/// <summary>
/// The arrow of the shipped HUD that tells where the shots come from, as a player sees it on the
/// first level: shown when a soldier's shot hits him, turned toward that soldier, faded out once
/// the hits stop, and never shown when nobody hits him.
/// </summary>
public sealed class EnemyDirectionArrowTests : GameTest
{
    static GameplayManager Manager => GameplayManager.Instance!;
    static UIManager Ui => UIManager.Instance!;

    static HeadlessHost Arrived()
    {
        var host = ShippedLevels.Start(1, 9);
        Assert.True(host.RunUntil(() => Ui.gameplayUI!.IsActive, 60 * 30), "the controls never came");
        // Stood up out of the arrival's crouch: a player in the open.
        if (Manager.isCroutching) host.Key(Key.C);
        // Nobody shoots unless the test says so.
        foreach (var soldier in host.Scene.FindAll<EnemyFire>()) soldier.Owner.IsActive = false;
        host.Step(2);
        return host;
    }

    static EnemyDirectionArrow Arrow => Ui.enemyDirection!.Transform.GetChild(0).Owner.Find<EnemyDirectionArrow>()!;

    /// <summary>The screen direction from the crosshair to the arrow, y down, as the last layout put it.</summary>
    static Vector2 ArrowOnScreen(HeadlessHost host)
    {
        host.Scene.Ui.Layout();
        var centre = Ui.enemyDirection!.Find<UiRect>()!.ScreenRect.Center;
        return Arrow.Owner.Find<UiRect>()!.ScreenRect.Center - centre;
    }

    /// <summary>Where a point lies for the camera, on the screen's plane: x right, y down, from the crosshair.</summary>
    static Vector2 BearingOnScreen(HeadlessHost host, Vector3 point)
    {
        var pose = host.Scene.Drawing.MainCamera!.Pose;
        var right = Vector3.Cross(pose.Up, pose.Forward);
        var d = point - pose.Position;
        var b = MathF.Atan2(Vector3.Dot(d, right), Vector3.Dot(d, pose.Forward));
        return new Vector2(MathF.Sin(b), -MathF.Cos(b));
    }

    static float DegreesBetween(Vector2 a, Vector2 b) =>
        MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    /// <summary>A soldier set down in the open at <paramref name="bearing"/> degrees seen from the camera, six metres from the player, facing him, sure to hit.</summary>
    static EnemyFire ShooterAt(HeadlessHost host, float bearing)
    {
        var player = Manager.character!;
        var fire = host.Scene.FindAll<EnemyFire>(true).First(f => f.weaponDetail != null);
        var pose = host.Scene.Drawing.MainCamera!.Pose;
        var ahead = Vector3.Normalize(new Vector3(pose.Forward.X, 0f, pose.Forward.Z));
        var toShooter = Vector3.Transform(ahead, Quaternion.CreateFromAxisAngle(Vector3.UnitY, bearing * MathF.PI / 180f));
        var soldier = fire.Owner;
        soldier.IsActive = true;
        soldier.Transform.Position = player.Transform.Position + toShooter * 6f;
        soldier.Transform.Rotation = Breachline.Engine.Scenes.Transform.LookRotation(-toShooter, Vector3.UnitY);
        // Only the player's hit boxes stop this soldier's ray: whatever stands between them, he is in the open.
        fire.characterLayerMask = 1 << 9;
        fire.weaponDetail!.Accuracy = 1f;
        host.Step(12);
        Assert.Equal(0f, Arrow.Shown);
        return fire;
    }

    /// <summary>One shot of <paramref name="fire"/> that hits the player, who then takes him for his attacker.</summary>
    static void HitOnce(HeadlessHost host, EnemyFire fire)
    {
        var player = Manager.character!;
        var before = player.CurrentHealth;
        fire.fire();
        Assert.True(host.RunUntil(() => player.CurrentHealth < before, 60), "the soldier never hit the player");
        host.Step();
        Assert.Same(fire.Owner, Manager.enemy);
    }

    public static TheoryData<float> Bearings => new() { 0f, -75f, 60f, -140f, 150f };

    [Theory]
    [MemberData(nameof(Bearings))]
    public void A_soldiers_hit_shows_the_arrow_turned_toward_him_and_it_fades_when_the_hits_stop(float bearing)
    {
        var host = Arrived();
        var fire = ShooterAt(host, bearing);
        var soldier = fire.Owner;
        HitOnce(host, fire);
        Assert.True(Arrow.Shown > 0.9f, $"the arrow shows at {Arrow.Shown}");
        var expected = BearingOnScreen(host, fire.weaponDetail!.gunNosel!.Position);
        var off = DegreesBetween(ArrowOnScreen(host), expected);
        Assert.True(off < 30f, $"the arrow points {off:0} degrees away from the soldier at {bearing} degrees");
        // The arrow points outward, along its place from the crosshair.
        var image = Arrow.Owner.Find<UiImage>()!;
        var pointing = new Vector2(MathF.Cos(image.Turn * MathF.PI / 180f), MathF.Sin(image.Turn * MathF.PI / 180f));
        Assert.True(DegreesBetween(pointing, expected) < 30f, $"the arrow's head points {DegreesBetween(pointing, expected):0} degrees away");
        Assert.True(image.GroupAlpha > 0.9f && image.Color.A > 0.9f, "the arrow is drawn see-through");

        // No more hits: it fades out.
        soldier.IsActive = false;
        host.StepSeconds(2f);
        Assert.Equal(0f, Arrow.Shown);
    }

    [Fact]
    public void While_the_attacker_keeps_firing_the_arrow_stays_up_and_pulses_and_it_fades_once_he_stops()
    {
        var host = Arrived();
        var fire = ShooterAt(host, 50f);
        HitOnce(host, fire);
        // From now on every shot flies past him: misses near the player count as firing at him.
        fire.weaponDetail!.Accuracy = 0f;
        float least = 1f, smallest = float.MaxValue, largest = 0f;
        for (var frame = 0; frame < 60 * 5; frame++)
        {
            if (frame % 54 == 0) fire.fire();
            host.Step();
            least = MathF.Min(least, Arrow.Shown);
            smallest = MathF.Min(smallest, Arrow.Pulse);
            largest = MathF.Max(largest, Arrow.Pulse);
        }
        Assert.True(least > 0.99f, $"the arrow dropped to {least} while he kept firing");
        Assert.True(largest > 1.25f && smallest < 1.05f, $"the arrow's size ran from {smallest} to {largest}: no pulse");
        var size = Arrow.Owner.Find<UiRect>()!.Size;

        // He stops (his brain would fire again): the pulse settles and the arrow fades.
        fire.Owner.IsActive = false;
        host.StepSeconds(2f);
        Assert.Equal(0f, Arrow.Shown);
        Assert.Equal(1f, Arrow.Pulse);
        Assert.True(Arrow.Owner.Find<UiRect>()!.Size.X <= size.X, "the arrow stayed swollen");
    }

    [Fact]
    public void Shots_of_a_soldier_who_never_hit_the_player_leave_the_arrow_hidden()
    {
        var host = Arrived();
        var fire = ShooterAt(host, -40f);
        fire.weaponDetail!.Accuracy = 0f;
        for (var shot = 0; shot < 4; shot++)
        {
            fire.fire();
            host.StepSeconds(0.9f);
            Assert.Equal(0f, Arrow.Shown);
        }
        Assert.Null(Manager.enemy);
    }

    [Fact]
    public void A_shot_from_a_world_position_with_no_shooter_known_turns_the_arrow_there()
    {
        var host = Arrived();
        var pose = host.Scene.Drawing.MainCamera!.Pose;
        var right = Vector3.Cross(pose.Up, pose.Forward);
        var source = pose.Position + Vector3.Normalize(new Vector3(right.X, 0f, right.Z)) * 10f;
        Manager.ShotCameFrom(source);
        host.Step();
        Assert.Null(Manager.enemy);
        Assert.True(Arrow.Shown > 0.9f);
        Assert.True(DegreesBetween(ArrowOnScreen(host), new Vector2(1f, 0f)) < 30f, "the arrow does not point right");
        host.StepSeconds(2f);
        Assert.Equal(0f, Arrow.Shown);
    }

    [Fact]
    public void With_nobody_hitting_the_player_the_arrow_stays_hidden()
    {
        var host = Arrived();
        for (var second = 0; second < 5; second++)
        {
            host.StepSeconds(1f);
            Assert.Equal(0f, Arrow.Shown);
        }
        Assert.Null(Manager.enemy);
    }
}
