using System.Numerics;
using Breachline.Engine.Hosting;
using Breachline.Kit.Characters;

namespace Breachline.Kit.Tests.Rigs;

/// <summary>The player's rifle, on his rig, points where he aims whatever the stance.</summary>
public sealed class GunAimTests : RigTest
{
    const string Rifle = "guy/Pelvis/Torso/RightUpperArm/RightLowerArm/RightHand/WeaponSocket/Rifle";

    static HeadlessHost Armed(string template) => Stage(template,
        $$$"""{"type": "Motor", "fields": {"WeaponSlots": [{"Weapon": {"ref": "{{{Rifle}}}"}, "InHand": {"ref": "{{{Rifle}}}"}}]}}""");

    [Theory]
    // crouched or standing, the point aimed at (the character faces +Z from the origin)
    [InlineData(false, 0f, 1.4f, 20f)]
    [InlineData(true, 0f, 1.0f, 20f)]
    [InlineData(false, -6f, 3.5f, 15f)]
    [InlineData(true, 4f, 0.2f, 9f)]
    [InlineData(true, -3f, 2.5f, 12f)]
    public void The_players_gun_points_at_the_aim_point_standing_and_kneeling(bool crouched, float x, float y, float z)
    {
        var host = Armed("player");
        host.Step(5);
        var motor = Guy(host).Find<Motor>()!;
        var target = new Vector3(x, y, z);
        for (var i = 0; i < 90; i++)
        {
            if (crouched) motor.Crouch();
            motor.AimAt(target);
            host.Step();
        }
        Assert.Equal(crouched, motor.IsCrouching);
        var muzzle = motor.CurrentGun!.MuzzleRay;
        var wanted = Vector3.Normalize(target - muzzle.Origin);
        var off = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(muzzle.Direction), wanted), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(off < 2f, $"the muzzle points {off:0.0} degrees away from the aim point");
        // The gun is held in front of the body, not through a knee or the chest.
        Assert.True(muzzle.Origin.Z > Guy(host).Transform.Position.Z + 0.3f, $"muzzle at {muzzle.Origin}");
    }
}
