using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Input;
using Breachline.Engine.UI;
using Breachline.Kit.AI;
using Breachline.Kit.Characters;

namespace Breachline.Game.Tests;

/// <summary>
/// A soldier under a button is one the player can neither see nor tap through. Every level of the
/// shipped list is walked as a player walks it, each side of a fork in its own run; at every
/// standing point of every location, with the camera as it stands on arrival, each living
/// soldier's head and chest, where he stands and at each post he will walk to, is projected to the
/// screen and no control shown may cover it, nor the circle the arrow toward the soldier who fires
/// turns on, at the window sizes a player is likely to have.
/// </summary>
[Trait(TestProcesses.Name, TestProcesses.Routes)]
public sealed class HudSightlineTests : GameTest
{

    // The same 16:9 picture at three scales: the HUD's rounding and its scale differ, the view does
    // not; and the player's interface size from its smallest to its largest.
    static readonly (int Width, int Height, float InterfaceScale)[] Screens = [(1280, 720, 1f), (1920, 1080, 1f), (960, 540, 1f), (1280, 720, 1.25f), (1920, 1080, 1.5f), (960, 540, 1.5f)];

    static GameplayManager Manager => GameplayManager.Instance!;
    static UIManager Ui => UIManager.Instance!;

    [Theory]
    [MemberData(nameof(CampaignTests.Routes), MemberType = typeof(CampaignTests))]
    public void No_control_covers_a_soldier_seen_from_any_standing_point(int levelNo, string side)
    {
        var host = ShippedLevels.Start(levelNo, 11);
        var scene = ShippedLevels.List.Level(levelNo)!.sceneName;
        Manager.character!.TakesDamage = false;

        var covered = new List<string>();
        var looks = 0;
        while (!Ui.popupMain!.IsActive)
        {
            Assert.True(host.RunUntil(() => Ui.gameplayUI!.IsActive || PathButtonsShown || Ui.popupMain!.IsActive, 60 * 40), $"{scene} stalled");
            if (Ui.popupMain!.IsActive) break;
            if (PathButtonsShown)
            {
                host.Key(side == "left" ? Key.A : Key.D);
                continue;
            }
            var record = Manager.enemiesDetail[Manager.clearedLocationsIndex];
            // Every control the fight can show: a second gun owned brings the gun buttons, a touch the look stick.
            if (!Manager.isActiveGun(2)) Manager.pickGun(2);
            Ui.joyStickScript!.Owner.IsActive = true;
            Assert.True(host.RunUntil(() => CampaignTests.DirectionButtonsBack(record), 60 * 5), $"{scene} {record.location!.Owner.Name}: the direction buttons never came back");
            void LookFromHere()
            {
                looks++;
                // With a grenade in hand, so its drop button is up too.
                Ui.AimGrenade();
                host.StepSeconds(0.5f);
                Look(host, record, $"{scene} {record.location!.Owner.Name} point {record.currentStandingPointsIndex}", covered);
                Ui.CancelGrenade();
                host.Step(2);
            }
            LookFromHere();
            void StepTo(int index, Key key)
            {
                host.Key(key);
                Assert.True(host.RunUntil(() => record.currentStandingPointsIndex == index && Manager.characterNavAgent!.Arrived && CampaignTests.DirectionButtonsBack(record), 60 * 8),
                    $"{scene} {record.location!.Owner.Name}: the step to point {index} never arrived");
                LookFromHere();
            }
            for (var i = record.currentStandingPointsIndex - 1; i >= 0; i--) StepTo(i, Key.A);
            for (var i = record.currentStandingPointsIndex + 1; i < record.standingPoints.Length; i++) StepTo(i, Key.D);
            host.Key(Key.K);
            Assert.True(host.RunUntil(() => !Ui.gameplayUI!.IsActive || Ui.popupMain!.IsActive, 60 * 5));
        }
        Assert.True(looks > 0, "no standing point was looked from");
        Assert.True(covered.Count == 0, string.Join("\n", covered.Distinct()));
        Assert.Empty(Log.Lines(LogLevel.Error));
    }

    /// <summary>Adds a line to <paramref name="covered"/> for each shown control over a soldier's head or chest, at each screen size.</summary>
    static void Look(HeadlessHost host, EnemiesLocationDetail record, string where, List<string> covered)
    {
        var soldiers = record.enemies.Where(e => e.Find<Health>() is { IsDead: false }).ToList();
        Assert.NotEmpty(soldiers);
        foreach (var (width, height, interfaceScale) in Screens)
        {
            host.Scene.Ui.InterfaceScale = interfaceScale;
            host.Scene.Ui.SetScreenSize(width, height);
            host.Scene.Ui.Layout();
            var shown = host.Scene.FindAll<UiButton>().Where(b => b.IsShown).ToList();
            Assert.Contains(shown, b => b.Owner.Name == "changeGunBtn");
            Assert.Contains(shown, b => b.Owner.Name == "cancelGrenadeBtn");
            Assert.Contains(shown, b => b.Owner.Name == "lookStick");
            // The arrow pointing to the soldier who fires turns about the crosshair: no control may sit on its circle either.
            var centre = Ui.enemyDirection!.Find<UiRect>()!.ScreenRect.Center;
            var arrow = Ui.enemyDirection.Transform.GetChild(0).Owner.Find<UiRect>()!.ScreenRect;
            var reach = Vector2.Distance(arrow.Center, centre) + new Vector2(arrow.Width, arrow.Height).Length() / 2f;
            foreach (var button in shown)
            {
                var r = button.ScreenRect;
                var nearest = new Vector2(Math.Clamp(centre.X, r.X, r.X + r.Width), Math.Clamp(centre.Y, r.Y, r.Y + r.Height));
                if (Vector2.Distance(nearest, centre) < reach) covered.Add($"{width}x{height} at {interfaceScale:P0} {where}: {button.Owner.Name} lies on the enemy-direction arrow's circle");
            }
            foreach (var soldier in soldiers)
            {
                var head = AutoPlayer.HeadOf(soldier) - soldier.Transform.Position;
                var chest = new Vector3(0f, 1.1f, 0f);
                var places = new List<(Vector3 At, string Name)> { (soldier.Transform.Position, "where he stands") };
                if (soldier.Find<Posts>() is { } posts)
                    places.AddRange(posts.Points.Select((p, i) => (p, $"at post {i}")));
                foreach (var (at, placeName) in places)
                    foreach (var (part, partName) in new[] { (at + head, "head"), (at + chest, "chest") })
                        if (OnScreen(host, part, width, height) is { } spot)
                            foreach (var button in shown.Where(b => b.ScreenRect.Contains(spot)))
                                covered.Add($"{width}x{height} at {interfaceScale:P0} {where}: {button.Owner.Name} covers {soldier.Name}'s {partName} {placeName} at {spot}");
            }
        }
        host.Scene.Ui.InterfaceScale = 1f;
        host.Scene.Ui.SetScreenSize(Screens[0].Width, Screens[0].Height);
    }

    /// <summary>Where <paramref name="point"/> falls on a screen of the given size through the main camera; null behind it.</summary>
    static Vector2? OnScreen(HeadlessHost host, Vector3 point, float width, float height)
    {
        var pose = host.Scene.Drawing.MainCamera!.Pose;
        var (forward, up) = (pose.Forward, pose.Up);
        var right = Vector3.Cross(up, forward);
        var d = point - pose.Position;
        var depth = Vector3.Dot(d, forward);
        if (depth <= 0.1f) return null;
        var f = 1f / MathF.Tan(pose.FieldOfView * MathF.PI / 360f);
        var x = Vector3.Dot(d, right) / depth * f * height / width;
        var y = Vector3.Dot(d, up) / depth * f;
        return new Vector2((1f + x) * 0.5f * width, (1f - y) * 0.5f * height);
    }

    static bool PathButtonsShown => Ui.leftPathBtn!.IsActive && Ui.rightPathBtn!.IsActive;
}
