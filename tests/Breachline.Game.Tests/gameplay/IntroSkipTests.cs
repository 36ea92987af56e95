using System.Numerics;
using Breachline.Engine.Input;

namespace Breachline.Game.Tests;

/// <summary>Level 1's intro fly-over, skipped by a tap or a key: play starts at the first arrival with the HUD up.</summary>
public sealed class IntroSkipTests : GameTest
{
    [Theory]
    [InlineData("Space")]
    [InlineData("Enter")]
    [InlineData("Esc")]
    [InlineData("tap")]
    [InlineData("none")]
    public void A_tap_or_key_skips_the_intro_to_the_first_arrival_with_the_hud_shown(string how)
    {
        var host = ShippedLevels.Start(1, 5);
        var manager = GameplayManager.Instance!;
        host.StepSeconds(0.5f);
        Assert.True(manager.introCutSceen!.IsActiveInScene, "the intro is not playing");
        switch (how)
        {
            case "Space": host.Key(Key.Space); break;
            case "Enter": host.Key(Key.Enter); break;
            case "Esc": host.Key(Key.Escape); break;
            case "tap":
                host.Scene.Input.PointerDown(1, new Vector2(640f, 360f));
                host.Step();
                host.Scene.Input.PointerUp(1, new Vector2(640f, 360f));
                host.Step();
                break;
        }
        var shown = host.RunUntil(() => UIManager.Instance!.gameplayUI!.IsActiveInScene, 60 * 3);
        Assert.Equal(how != "none", shown);
        Assert.Equal(how != "none", manager.IntroSkipped);
        if (how == "none") return;
        Assert.False(manager.introCutSceen.IsActiveInScene);
        var record = manager.enemiesDetail[manager.clearedLocationsIndex];
        var point = record.checkpoint!.Transform.Position;
        var at = manager.character!.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(point.X, point.Z)) < 0.6f, $"the character is at {at}, not at the checkpoint {point}");
        // The arrival turned the view onto the first soldier, as after a run.
        var aim = manager.thirdPersonInput!.Camera!.Pose;
        var first = record.enemies[0].Transform.Position + new Vector3(0f, 1.1f, 0f) - aim.Position;
        var off = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(first), aim.Forward), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(off < 8f, $"the crosshair is {off:0.0} degrees off the first soldier");
        // No pause popup from the Esc that skipped it, and no shot from the Space.
        Assert.False(UIManager.Instance!.popupMain!.IsActive);
        host.StepSeconds(1f);
        var rifle = manager.characterMotor!.WeaponSlots[0].FindGun()!;
        Assert.Equal(rifle.ClipSize, rifle.RoundsInClip);
    }
}
