/*
 * Puts a soldier into a pose by name, lets game time pass and compares the parameters his
 * controller then holds with a list written as text. Pose builds the scene and makes the calls,
 * Poses supplies the rows, and Each_pose_writes_its_parameters takes each row apart and checks it.
 * The two facts at the end look at what runs on over time instead: the rhythm of the leg swing,
 * and the end of the routine that ramps up the stride.
 */
using System.Globalization;
using Breachline.Engine.Animations;
using Breachline.Engine.Hosting;
using static Breachline.Game.Tests.FightScene;

namespace Breachline.Game.Tests;

/// <summary>The animation parameters each pose writes on the soldier's controller, and when.</summary>
public sealed class EnemyAnimationTests : GameTest
{
    /// <summary>Sets up the pose named, lets <paramref name="seconds"/> pass and returns the enemy's animation.</summary>
    static (EnemyAnimation, Animation) Pose(string pose, float seconds, string weapon = "Rifle", string controller = "Soldier")
    {
        var host = Fight(3, Enemy("e0", weapon: weapon));
        var animation = host.Scene.FindPath("e0")!.Find<Animation>()!;
        animation.Controller = controller;
        // One frame after waking, the start pose.
        host.Step(2);
        var poses = host.Scene.FindPath("e0")!.Find<EnemyAnimation>()!;
        switch (pose)
        {
            case "start": break;
            case "crouch": poses.crouchWithWeapon(); break;
            case "run": poses.runWithWeapon(); break;
            // IsCrouching=false holds in the start pose too, so without crouching first this case
            // could pass with nothing done.
            case "stop crouching": poses.crouchWithWeapon(); poses.stopWithWeapon(); break;
            case "fire": poses.startFire(); break;
            case "stop fire": poses.startFire(); poses.stopFire(); break;
            case "reload": poses.reloadWeapon(); break;
            case "hidden reload": poses.runWithWeapon(); poses.hideWhileReloading(); poses.reloadWeapon(); break;
            case "throw": poses.throwEnemyGrenadeAnim(); break;
            default: throw new ArgumentException(pose);
        }
        Step(host, seconds);
        return (poses, animation);
    }

    static void Step(HeadlessHost host, float seconds)
    {
        // The slack of 1e-4 keeps rounding in the summed frame times from adding a step. At 60
        // frames a second, 0.12 s takes eight steps, since seven reach only 0.117 s; zero seconds
        // takes none, so the parameters are read straight after the call.
        for (var t = 0f; t < seconds - 1e-4f; t += HeadlessHost.FrameTime) host.Step();
    }

    public static TheoryData<string, string, float, string> Poses => new()
    {
        // weapon, pose, seconds after it, the parameters then (name=value; "pose" is the state the controller plays)
        { "Rifle", "start", 0f, "IsGrounded=true Speed=1 WeaponType=2 LookHeight=-0.2 IsCrouching=false GunVariant=1 IsWeaponReady=true IsArmed=true IsSprinting=false JumpLeg=0 VerticalVelocity=0" },
        { "Pistol", "start", 0f, "WeaponType=1" },
        { "Rifle", "crouch", 0f, "IsCrouching=true MovementInput=0 MovementZ=0 VerticalVelocity=0 IsWeaponReady=true IsSprinting=false JumpLeg=0" },
        { "Rifle", "run", 0f, "IsUsingWeapon=false IsSprinting=true MovementInput=1 VerticalVelocity=-0.4 LookHeight=0 Tool=1 JumpLeg=1 MovementZ=0.1" },
        { "Rifle", "run", 10 * HeadlessHost.FrameTime, "MovementZ=1" },
        { "Rifle", "stop crouching", 0f, "IsCrouching=false MovementInput=0 MovementZ=0 IsSprinting=false JumpLeg=0 WeaponType=2" },
        { "Rifle", "fire", 0f, "IsUsingWeapon=true" },
        { "Rifle", "stop fire", 0f, "IsUsingWeapon=false" },
        { "Rifle", "reload", 0f, "IsReloading=true" },
        { "Rifle", "reload", 0.12f, "IsReloading=false" },
        { "Rifle", "hidden reload", 0.5f, "IsReloading=false IsCrouching=true IsSprinting=false JumpLeg=0" },
        { "Rifle", "throw", 0f, "IsWeaponReady=false IsArmed=false HasGrenade=true" },
        { "Rifle", "throw", 0.18f, "HasGrenade=true pose=Idle" },
        { "Rifle", "throw", 0.21f, "HasGrenade=true pose=Throw" },
        { "Rifle", "throw", 0.42f, "IsWeaponReady=true IsArmed=true HasGrenade=false" },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Each_pose_writes_its_parameters(string weapon, string pose, float seconds, string expected)
    {
        var (_, animation) = Pose(pose, seconds, weapon);
        foreach (var pair in expected.Split(' '))
        {
            var (name, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            // The first arm that fits chooses the getter, so the pose row reads the state and true
            // or false reads a bool. Numbers other than WeaponType are floats, rounded to four
            // places and written in the invariant culture, so that 0.1 or -0.4 matches its text on
            // any machine.
            var actual = value switch
            {
                _ when name == "pose" => animation.State,
                "true" or "false" => animation.GetBool(name) ? "true" : "false",
                _ when name is "WeaponType" => animation.GetInt(name).ToString(CultureInfo.InvariantCulture),
                _ => MathF.Round(animation.GetFloat(name), 4).ToString(CultureInfo.InvariantCulture),
            };
            Assert.True(value == actual, $"{pose} after {seconds} s: {name} is {actual}, expected {value}");
        }
    }

    [Fact]
    public void Running_swings_the_legs_every_0_05_s_and_a_second_run_keeps_one_swing()
    {
        var (poses, animation) = Pose("run", 0f);
        poses.runWithWeapon();
        var host = poses.Owner.Scene!;
        var legs = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            legs.Add(animation.GetFloat("JumpLeg"));
            // Samples lie 0.05 s apart, three frames at 60 a second. The 1e-6 keeps a clock a hair
            // short of the mark from costing a fourth tick, which would shift the later samples
            // against the swing.
            var until = host.Clock.Now + 0.05;
            while (host.Clock.Now < until - 1e-6) host.Tick(HeadlessHost.FrameTime);
        }
        // One swing only: two would cancel each other out and the legs would stand still.
        Assert.Equal([1f, -1f, 1f, -1f], legs);
    }

    [Fact]
    public void The_stride_ramp_ends_even_on_a_controller_without_the_parameter()
    {
        var (poses, _) = Pose("start", 0f, controller: "Bob");
        var routines = poses.Owner.Scene!.Routines;
        var before = routines.Count;
        poses.runWithWeapon();
        poses._stopWithWeapon();
        // With the run stopped again, one routine more than before is left: the ramp. On the
        // Soldier controller MovementZ reaches 1 within ten frames, so twelve must be enough for
        // it to end here too.
        Assert.Equal(before + 1, routines.Count);
        for (var i = 0; i < 12; i++) poses.Owner.Scene!.Tick(HeadlessHost.FrameTime);
        Assert.Equal(before, routines.Count);
    }
}
