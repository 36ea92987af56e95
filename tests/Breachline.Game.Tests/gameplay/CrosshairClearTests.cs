using System.Numerics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Input;
using Breachline.Engine.Rendering;
using Breachline.Kit.Characters;

namespace Breachline.Game.Tests;

/// <summary>
/// The player's own soldier never stands between the crosshair and the soldier he aims at. Every
/// level is walked as a player walks it, each side of a fork in its own run; at every standing
/// point, with the view as the arrival hands it over and then aimed at each living soldier in turn,
/// the parts of the character drawn solid are projected to the screen: none may cover the
/// crosshair, and the camera settles on one shoulder.
/// </summary>
[Trait(TestProcesses.Name, TestProcesses.Routes)]
public sealed class CrosshairClearTests : GameTest
{
    static GameplayManager Manager => GameplayManager.Instance!;
    static UIManager Ui => UIManager.Instance!;

    // Half the crosshair, in pixels of a 1280×720 screen: a part reaching this near the centre hides what it marks.
    const float Clearance = 9f;

    [Theory]
    [MemberData(nameof(CampaignTests.Routes), MemberType = typeof(CampaignTests))]
    public void The_character_never_covers_the_crosshair_aimed_at_any_soldier_from_any_standing_point(int levelNo, string side)
    {
        var host = ShippedLevels.Start(levelNo, 11);
        Manager.character!.TakesDamage = false;
        var covered = new List<string>();
        var looks = 0;
        while (!Ui.popupMain!.IsActive)
        {
            Assert.True(host.RunUntil(() => Ui.gameplayUI!.IsActive || PathButtonsShown || Ui.popupMain!.IsActive, 60 * 40), "stalled");
            if (Ui.popupMain!.IsActive) break;
            if (PathButtonsShown)
            {
                host.Key(side == "left" ? Key.A : Key.D);
                continue;
            }
            var record = Manager.enemiesDetail[Manager.clearedLocationsIndex];
            Assert.True(host.RunUntil(() => CampaignTests.DirectionButtonsBack(record), 60 * 5));
            void LookFromHere()
            {
                // First the view as the arrival hands it over: the camera has settled on one shoulder.
                host.StepSeconds(1f);
                var here = $"{record.location!.Owner.Name} point {record.currentStandingPointsIndex}";
                if (MathF.Abs(Manager.thirdPersonInput!.Camera!.CurrentSide) < 0.99f)
                    covered.Add($"{here}: the camera sways between the shoulders ({Manager.thirdPersonInput.Camera.CurrentSide:0.00})");
                if (CoveringPart(host) is { } first) covered.Add($"{here}, as handed over: {first} covers the crosshair");
                foreach (var soldier in record.enemies.Where(e => e.IsActiveInScene && e.Find<Health>() is { IsDead: false }).ToList())
                {
                    looks++;
                    var chest = soldier.Transform.Position + new Vector3(0f, 1.2f, 0f);
                    // As a player's drag brings the crosshair onto him, and holds it there.
                    for (var f = 0; f < 40; f++)
                    {
                        Manager.thirdPersonInput!.Camera!.LookAtPoint(chest, 0f);
                        host.Step();
                    }
                    if (CoveringPart(host) is { } part)
                        covered.Add($"{record.location!.Owner.Name} point {record.currentStandingPointsIndex}, aimed at {soldier.Name}: {part} covers the crosshair");
                }
            }
            LookFromHere();
            void StepTo(int index, Key key)
            {
                host.Key(key);
                Assert.True(host.RunUntil(() => record.currentStandingPointsIndex == index && Manager.characterNavAgent!.Arrived && CampaignTests.DirectionButtonsBack(record), 60 * 8));
                LookFromHere();
            }
            for (var i = record.currentStandingPointsIndex - 1; i >= 0; i--) StepTo(i, Key.A);
            for (var i = record.currentStandingPointsIndex + 1; i < record.standingPoints.Length; i++) StepTo(i, Key.D);
            host.Key(Key.K);
            Assert.True(host.RunUntil(() => !Ui.gameplayUI!.IsActive || Ui.popupMain!.IsActive, 60 * 5));
        }
        Assert.True(looks > 0, "no soldier was aimed at");
        Assert.True(covered.Count == 0, string.Join("\n", covered));
    }

    /// <summary>The first solid part of the player's character whose projected outline reaches the crosshair, or null.</summary>
    static string? CoveringPart(HeadlessHost host)
    {
        var pose = host.Scene.Drawing.MainCamera!.Pose;
        var centre = new Vector2(640f, 360f);
        foreach (var part in Manager.character!.Owner.FindAllBelow<Visual>())
        {
            if (!part.IsActiveAndEnabled || !part.Visible || part.Color.A < 0.6f) continue;
            var m = part.WorldMatrix;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            var behind = false;
            for (var c = 0; c < 8; c++)
            {
                var corner = Vector3.Transform(new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f), m);
                if (!FeedbackLook.ToScreen(pose, corner, 1280f, 720f, out var p)) { behind = true; break; }
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            if (behind) continue;
            if (centre.X > min.X - Clearance && centre.X < max.X + Clearance && centre.Y > min.Y - Clearance && centre.Y < max.Y + Clearance)
                return part.Owner.Name;
        }
        return null;
    }

    static bool PathButtonsShown => Ui.leftPathBtn!.IsActive && Ui.rightPathBtn!.IsActive;
}
