/*
 * Checks PlayerHands, the part that turns fire, zoom and throw inputs into actions of the motor,
 * its guns and the camera. Tests load the character from ControlTest, set an input, run frames and
 * read the result from the motor, the gun or the camera. Inputs such as FireInput are states that
 * stay set until a test clears them, whereas ThrowGrenade is a single call. The character starts
 * with the rifle in hand, so only tests that want another gun, or none, select one.
 */
using System.Numerics;
using Breachline.Engine.Rendering;
using Breachline.Engine.Scenes;
using Breachline.Kit.Control;
using Breachline.Kit.Rigs;

namespace Breachline.Kit.Tests.Control;

public sealed class PlayerHandsTests : ControlTest
{
    /// <summary>A wall ahead of the character to shoot at, so every shot has something to hit.</summary>
    const string Wall = """
      , {"id": "wall", "position": [0, 1.5, 15], "components": [{"type": "BoxVolume", "fields": {"Size": [20, 6, 1]}}]}
    """;

    [Theory]
    // gun number, seconds held → rounds fired (the rifle fires 5 a second held; the pistol 3 a second, once per pull)
    [InlineData(1, 1f, 5)]
    [InlineData(1, 2f, 10)]
    [InlineData(2, 2f, 1)]
    [InlineData(0, 1f, 0)]
    public void The_held_fire_input_fires_the_gun_in_hand_at_its_rate(int gunNumber, float seconds, int rounds)
    {
        var host = Start(Character(extraObjects: Wall));
        var motor = MotorOf(host);
        var control = Object(host, "hero").Find<PlayerHands>()!;
        motor.SelectWeapon(gunNumber);
        // The wait lets the draw finish, so the whole firing time counts towards the rounds.
        host.StepSeconds(1f);

        control.FireInput = true;
        // At 60 frames a second the rifle fires once every 12 frames, so 60 frames hold 5 shots
        // and 120 hold 10. Its clip of 30 is never emptied, so no reload gets in the way.
        host.Step((int)MathF.Round(seconds * 60f));
        control.FireInput = false;
        // A further second with the input released shows that no late shot is added.
        host.StepSeconds(1f);

        Assert.Equal(rounds, control.ShotsFired);
        // With gun 0 the hand is empty, so there is no clip to compare.
        if (motor.CurrentGun is { } gun) Assert.Equal(gun.ClipSize - rounds, gun.RoundsInClip);
    }

    [Fact]
    public void The_aim_point_is_what_the_crosshair_is_on_past_the_characters_own_body()
    {
        var host = Start(Character(extraObjects: Wall));
        // Straight behind his head: the crosshair's ray passes through his own capsule and hit box.
        CameraOf(host).ShoulderOffset = Vector3.Zero;
        host.StepSeconds(0.5f);
        var control = Object(host, "hero").Find<PlayerHands>()!;
        var aim = CameraOf(host).AimRay;
        var gun = MotorOf(host).CurrentGun;
        // Confirms the setup: the camera must be behind the character and in line with him, or his
        // body would not be in the way of the ray.
        Assert.True(aim.Origin.Z < -0.5f && MathF.Abs(aim.Origin.X) < 0.05f, $"camera at {aim.Origin}");
        var onWall = control.AimPoint(aim, gun);
        // The wall is centred at z = 15 and 1 thick, so its near face is at 14.5.
        Assert.Equal(14.5f, onWall.Z, 2);
        Assert.True(Vector3.Distance(onWall, aim.Origin + aim.Direction * Vector3.Distance(onWall, aim.Origin)) < 1e-3f, "the point is on the ray");

        Object(host, "wall").IsActive = false;
        host.Step();
        var open = control.AimPoint(aim, gun);
        // With nothing left to hit, the point lies on the ray at AimDistance from the camera.
        Assert.Equal(control.AimDistance, Vector3.Distance(open, aim.Origin), 2);
    }

    [Fact]
    public void Firing_aims_the_body_along_the_camera_and_lets_it_go_after_the_hold_time()
    {
        var host = Start(Character(extraObjects: Wall));
        var motor = MotorOf(host);
        var control = Object(host, "hero").Find<PlayerHands>()!;
        CameraOf(host).SetAngles(40f, 0f);
        host.Step();

        control.FireInput = true;
        host.StepSeconds(0.5f);
        Assert.True(motor.IsAiming);
        // The tolerance of 6 degrees allows for a body that has not settled exactly on the
        // camera's heading.
        Assert.Equal(40f, motor.Transform.EulerAngles.Y, 6f);
        Assert.True(AnimationOf(host).GetBool(KitParameters.Aim));

        control.FireInput = false;
        // The character is built with an AimHoldTime of 0.5 s, so 0.6 s is just past the hold.
        host.StepSeconds(0.6f);
        Assert.False(motor.IsAiming);
    }

    [Fact]
    public void The_zoom_input_zooms_the_camera_to_the_guns_field_of_view_only_with_a_gun_in_hand()
    {
        var host = Start(Character());
        var motor = MotorOf(host);
        var control = Object(host, "hero").Find<PlayerHands>()!;
        var camera = CameraOf(host);

        control.ZoomInput = true;
        host.StepSeconds(0.5f);
        Assert.True(camera.Zoomed);
        Assert.Equal(20f, camera.ZoomFieldOfView);
        Assert.Equal(20f, Object(host, "camera").Find<ViewCamera>()!.FieldOfView, 0.1f);

        // ZoomInput is still on here, so it is the empty hand alone that ends the zoom.
        motor.SelectWeapon(0);
        host.Step();
        Assert.False(camera.Zoomed);

        motor.SelectWeapon(1);
        control.ZoomInput = false;
        host.Step();
        Assert.False(camera.Zoomed);
    }

    [Fact]
    public void The_throw_input_throws_along_the_preview_and_the_grenade_lands_where_it_said()
    {
        // Without a wind-up the grenade leaves the hand within the two frames stepped after the
        // throw.
        var host = Start(Character(motorFields: ", \"ThrowWindUp\": 0"));
        var motor = MotorOf(host);
        var control = Object(host, "hero").Find<PlayerHands>()!;
        CameraOf(host).SetAngles(0f, 10f);
        host.Step();

        // Throwing with no grenade in hand does nothing.
        control.ThrowGrenade();
        host.Step();
        Assert.Null(motor.LastThrownGrenade);

        motor.TakeGrenade();
        host.Step();
        Assert.True(control.AimPathLands);
        // Copied before the throw, because the path is emptied once the grenade is gone.
        var landing = control.AimPath[^1];
        Assert.True(landing.Z > 5f, $"lands at {landing}");

        control.ThrowGrenade();
        host.Step(2);
        var grenade = motor.LastThrownGrenade;
        Assert.NotNull(grenade);
        Assert.Empty(control.AimPath);

        var at = Vector3.Zero;
        // Runs for at most two seconds and stops early if the grenade disappears. Only the first
        // position below 0.3 is kept, with a zero vector standing for not landed yet, so later
        // rolling does not count.
        for (var i = 0; i < 120 && grenade!.IsAlive(); i++)
        {
            host.Step();
            if (grenade.Transform.Position.Y < 0.3f && at == Vector3.Zero) at = grenade.Transform.Position;
        }
        // Heights are dropped, since the grenade is sampled a little above the floor.
        Assert.True(Vector3.Distance(new Vector3(landing.X, 0, landing.Z), new Vector3(at.X, 0, at.Z)) < 1f, $"preview {landing}, landed {at}");
    }
}
