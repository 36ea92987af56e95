/*
 * Drives the animation controllers of the "soldier" and "player" templates by parameter and
 * trigger, and checks both the state they reach and where the bones end up. A test stages its own
 * host, writes to the rig's Animation, steps the host so the change takes hold, then reads State
 * or a part's transform. Heights and rotations are mostly compared with a reading taken earlier
 * from the same rig, so those checks don't depend on the model's proportions. The tables of
 * postures and names are plain strings; Apply turns a posture string into Set calls.
 */
using Breachline.Engine.Animations;
using Breachline.Engine.Diagnostics;
using Breachline.Kit.Rigs;

namespace Breachline.Kit.Tests.Rigs;

public sealed class RigPoseTests : RigTest
{
    /// <summary>
    /// Rows with several parameters pin which one wins. The soldier's "IsCrouching IsAiming" must
    /// give Aim, so aiming outranks crouching, while the player's "IsInCover CoverDirection=-1
    /// IsAiming" must give CoverLeft, so cover outranks aiming there. "IsCornerAiming" alone stays
    /// Idle because a corner aim needs cover as well.
    /// </summary>
    public static TheoryData<string, string, string> Postures => new()
    {
        // template, parameters ("Name" = bool true, "Name=v" = number), expected state
        { "soldier", "", "Idle" },
        { "soldier", "IsCrouching", "Crouch" },
        { "soldier", "sitting=1", "Crouch" },
        { "soldier", "MoveSpeed=3", "Run" },
        { "soldier", "MovementInput=1 MovementZ=1", "Run" },
        { "soldier", "IsUsingWeapon", "Aim" },
        { "soldier", "IsCrouching IsAiming", "Aim" },
        { "soldier", "IsInCover CoverDirection=-1", "CoverLeft" },
        { "soldier", "IsInCover CoverDirection=1", "CoverRight" },
        { "soldier", "IsInCover CoverDirection=1 IsCornerAiming IsAiming", "CornerAim" },
        { "soldier", "IsCornerAiming", "Idle" },
        { "soldier", "IsReloading", "Reload" },
        { "player", "IsSprinting", "Run" },
        { "player", "IsAiming MoveSpeed=3", "Aim" },
        { "player", "IsInCover CoverDirection=-1 IsAiming", "CoverLeft" },
        { "player", "Death IsAiming IsInCover", "Death" },
    };

    [Theory]
    [MemberData(nameof(Postures))]
    public void Parameters_choose_the_posture(string template, string parameters, string state)
    {
        // Five steps run before the parameters are written, so the change is made on a controller
        // that is already running and not on its first frame.
        var host = Stage(template);
        host.Step(5);
        Apply(Anim(host), parameters);
        host.Step(5);
        Assert.Equal(state, Anim(host).State);
        // An undeclared name is ignored with a warning, so an empty warning log proves that the
        // row's names were really taken. Without this check a misspelt name in an "Idle" row would
        // pass unnoticed.
        Assert.Empty(Log.Lines(LogLevel.Warn));
    }

    [Theory]
    [InlineData("soldier")]
    [InlineData("player")]
    public void Crouch_lowers_the_pelvis_and_standing_raises_it_again(string template)
    {
        var host = Stage(template);
        host.Step(5);
        // The standing height is read from this very rig, so one limit serves both templates. The
        // full second after each change leaves time for the blend to finish before the pelvis is
        // measured.
        var standing = Part(host, RigParts.Pelvis).Transform.Position.Y;
        Anim(host).Set(KitParameters.Crouch, true);
        host.StepSeconds(1f);
        Assert.True(Part(host, RigParts.Pelvis).Transform.Position.Y < standing - 0.3f);
        Anim(host).Set(KitParameters.Crouch, false);
        host.StepSeconds(1f);
        Assert.Equal(standing, Part(host, RigParts.Pelvis).Transform.Position.Y, 2);
    }

    [Theory]
    [InlineData("soldier")]
    [InlineData("player")]
    public void Aiming_raises_the_right_arm_to_point_forward(string template)
    {
        var host = Stage(template);
        host.Step(5);
        var low = Part(host, RigParts.RightHand).Transform.Position.Y;
        Anim(host).Set(KitParameters.Aim, true);
        host.StepSeconds(0.5f);
        // Direction and height are checked apart: the upper arm has to point forward, and the hand
        // has to end at least 25 cm above where it hung, which a bent elbow could spoil even with
        // the upper arm level.
        Assert.True(Reach(host, RigParts.RightUpperArm) > 0.8f, $"reach {Reach(host, RigParts.RightUpperArm)}");
        Assert.True(Part(host, RigParts.RightHand).Transform.Position.Y > low + 0.25f);
    }

    [Fact]
    public void An_aim_raised_and_lowered_again_moves_the_arms_at_once_and_back_to_the_very_same_pose()
    {
        var host = Stage("soldier");
        Anim(host).Set(KitParameters.Aim, true);
        host.StepSeconds(0.5f);
        var arm = Part(host, RigParts.RightUpperArm).Transform;
        var level = arm.LocalRotation;
        // One more step with nothing changed must give exactly the same rotation. That shows the
        // blend into the aim is over, so a difference seen below can only come from LookHeight.
        host.Step();
        Assert.Equal(level, arm.LocalRotation);

        // A single step follows each change of LookHeight, and the return is compared exactly.
        // Easing the arm toward its target, or adding offsets onto the last pose, would fail here.
        Anim(host).Set(Breachline.Kit.Characters.MotorParameters.LookHeight, 0.8f);
        host.Step();
        Assert.NotEqual(level, arm.LocalRotation);
        Anim(host).Set(Breachline.Kit.Characters.MotorParameters.LookHeight, 0f);
        host.Step();
        Assert.Equal(level, arm.LocalRotation);
    }

    [Fact]
    public void The_legs_swing_wider_the_faster_the_character_moves()
    {
        // Builds a new host for each speed, so no gait or blend carries over from the previous
        // one. It waits half a second for the stride to establish itself, then keeps the widest
        // angle over 60 steps; the absolute value counts forward and backward swings alike.
        float Swing(float speed)
        {
            var host = Stage("soldier");
            Anim(host).Set(KitParameters.MoveSpeed, speed);
            host.StepSeconds(0.5f);
            var widest = 0f;
            for (var i = 0; i < 60; i++)
            {
                host.Step();
                widest = MathF.Max(widest, MathF.Abs(Reach(host, RigParts.LeftUpperLeg)));
            }
            return widest;
        }

        var still = Swing(0f);
        var walk = Swing(1.4f);
        var run = Swing(4f);
        Assert.True(still < 0.05f, $"still {still}");
        // The margins keep the three gaits clearly apart: with a walk of 0.2 the run would have to
        // exceed 0.35. The measured values go into the message to help when tuning the stride.
        Assert.True(walk > 0.1f && run > walk + 0.15f, $"walk {walk}, run {run}");
    }

    /// <summary>
    /// The rows put the rig into different states first, since a way into Death that existed only
    /// from Idle would pass a simpler test.
    /// </summary>
    [Theory]
    [InlineData("IsCrouching")]
    [InlineData("IsAiming")]
    [InlineData("IsInCover CoverDirection=-1")]
    [InlineData("IsReloading")]
    [InlineData("MoveSpeed=4")]
    public void Death_is_reached_from_any_state_and_lays_the_body_down(string before)
    {
        var host = Stage("soldier");
        Apply(Anim(host), before);
        host.Step(10);
        Anim(host).Set(KitParameters.Death, true);
        // Both triggers are fired in the same frame as Death and must not win over it: two steps
        // later the state has to be Death, not Fire or Flinch.
        Anim(host).Fire(KitParameters.Fire);
        Anim(host).Fire(KitParameters.Flinch);
        host.Step(2);
        Assert.Equal("Death", Anim(host).State);
        // The second look comes after the fall has had time to play out. The state must hold, with
        // no return to a posture, and the low pelvis and head show that the body is really lying
        // and not merely in the right state.
        host.StepSeconds(1.5f);
        Assert.Equal("Death", Anim(host).State);
        Assert.True(Part(host, RigParts.Pelvis).Transform.Position.Y < 0.3f);
        Assert.True(Part(host, RigParts.Head).Transform.Position.Y < 0.5f);
    }

    [Theory]
    [InlineData("Fire", "Fire", 0.15f)]
    [InlineData("ThrowGrenade", "Throw", 0.6f)]
    [InlineData("Hit", "Flinch", 0.25f)]
    public void A_trigger_plays_its_one_shot_once_and_returns_to_the_posture(string trigger, string state, float seconds)
    {
        var host = Stage("soldier");
        // Aim is held throughout, so the posture to return to differs from the default. A one-shot
        // that always fell back to Idle would fail the last state check.
        Anim(host).Set(KitParameters.Aim, true);
        host.Step(10);
        Anim(host).Fire(trigger);
        var entries = 0;
        var last = Anim(host).State;
        for (var i = 0; i < 90; i++)
        {
            host.Step();
            // Counts entries and not frames: only a change from another state into the wanted one
            // adds to the count. A Throw lasting 36 frames therefore counts once, while a trigger
            // left standing would enter again and make it two.
            if (Anim(host).State == state && last != state) entries++;
            last = Anim(host).State;
        }
        Assert.Equal(1, entries);
        Assert.False(Anim(host).IsFired(trigger));
        Assert.Equal("Aim", Anim(host).State);
        // Guards the test's own data. The longest row, 0.6 s at 60 steps a second, takes 36 of the
        // 90 frames; a row of 1.5 s or more could still be playing when the loop ends.
        Assert.True(seconds * 60 < 90, "the one-shot must be over within the frames watched");
    }

    [Fact]
    public void Fire_recoil_kicks_the_gun_up_and_settles_back()
    {
        var host = Stage("player");
        Anim(host).Set(KitParameters.Aim, true);
        host.StepSeconds(0.5f);
        var aimed = Part(host, RigParts.RightHand).Transform.Position.Y;
        Anim(host).Fire(KitParameters.Fire);
        var highest = aimed;
        // The kick is over within a few frames, so the peak is gathered step by step; one reading
        // at the end could miss it.
        for (var i = 0; i < 8; i++)
        {
            host.Step();
            highest = MathF.Max(highest, Part(host, RigParts.RightHand).Transform.Position.Y);
        }
        host.StepSeconds(0.5f);
        Assert.True(highest > aimed + 0.02f, $"kick {highest - aimed}");
        Assert.Equal(aimed, Part(host, RigParts.RightHand).Transform.Position.Y, 2);
    }

    [Fact]
    public void A_reload_lasts_while_the_gun_reloads_and_at_least_its_shortest_motion()
    {
        var host = Stage("soldier");
        var anim = Anim(host);
        // The flag is held for 1.8 s and the state must last as long. Once it drops, three steps
        // are enough to leave, because the shortest motion is long past.
        anim.Set(KitParameters.ReloadTime, 2f);
        anim.Set(KitParameters.Reload, true);
        host.StepSeconds(1.8f);
        Assert.Equal("Reload", anim.State);
        anim.Set(KitParameters.Reload, false);
        host.Step(3);
        Assert.Equal("Idle", anim.State);

        // The enemies' reload flag is up for a tenth of a second; the arms still finish their motion.
        anim.Set(KitParameters.Reload, true);
        host.StepSeconds(0.1f);
        anim.Set(KitParameters.Reload, false);
        // ReloadTime is still 2 here, yet the motion must end well before that. It is still
        // playing about 0.6 s after the flag went up and is over by 1.1 s, so the shortest motion
        // has to lie between those two.
        host.StepSeconds(0.5f);
        Assert.Equal("Reload", anim.State);
        host.StepSeconds(0.5f);
        Assert.Equal("Idle", anim.State);
    }

    [Fact]
    public void The_soldiers_hit_flag_flinches_and_the_players_win_trigger_celebrates()
    {
        var soldier = Stage("soldier");
        // On the soldier "IsDead" marks a hit, despite its name, and must lead to Flinch. The
        // state Death is reached through KitParameters.Death, so the two must not be merged.
        Anim(soldier).Set("IsDead", true);
        soldier.Step(2);
        Assert.Equal("Flinch", Anim(soldier).State);

        var player = Stage("player");
        Anim(player).Fire("win");
        player.Step(2);
        Assert.Equal("Celebrate", Anim(player).State);
        player.StepSeconds(2.5f);
        Assert.Equal("Idle", Anim(player).State);
    }

    [Fact]
    public void Corner_aiming_steps_out_toward_the_cover_side()
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var host = Stage("player");
            Apply(Anim(host), $"IsInCover IsCornerAiming CoverDirection={side}");
            host.StepSeconds(0.5f);
            Assert.Equal("CornerAim", Anim(host).State);
            // The sidestep is a signed offset of the pelvis in its parent's space: -0.3 for cover
            // on the left, 0.3 on the right. A sign lost on the way would pass for one side only,
            // hence the loop over both.
            Assert.Equal(0.3f * side, Part(host, RigParts.Pelvis).Transform.LocalPosition.X, 2);
        }
    }

    [Fact]
    public void An_unknown_parameter_is_logged_once_and_ignored()
    {
        var host = Stage("soldier");
        for (var i = 0; i < 3; i++)
        {
            // The same undeclared name is written on three frames in a row, as game code would do
            // every frame, and must leave just one line in the log.
            Anim(host).Set("Crouched", true);
            host.Step();
        }
        Assert.Single(Log.Lines(LogLevel.Warn), l => l.Contains("\"Crouched\""));
        Assert.Equal("Idle", Anim(host).State);
    }

    /// <summary>
    /// A controller may have several rows, and a name may appear in more than one. Spelling and
    /// case count: the soldier needs both "WeaponType" and "weaponType". Dropping a parameter from
    /// a controller breaks its row here.
    /// </summary>
    public static TheoryData<string, string> GameNames => new()
    {
        { "Player", "IsGrounded Speed IsUsingWeapon IsSprinting IsArmed MovementInput Rotation VerticalVelocity LookHeight Tool JumpLeg MovementZ win" },
        { "Player", "IsCornerAiming IsInCover IsInTallLeftCover IsInTallCoverBack CoverDirection CoverHeight HardCoverDirection" },
        { "Soldier", "IsGrounded Speed IsWeaponReady IsArmed WeaponType LookHeight IsSprinting JumpLeg VerticalVelocity IsCrouching GunVariant" },
        { "Soldier", "MovementInput MovementZ Tool IsUsingWeapon IsReloading HasGrenade ThrowGrenade state state_for_run weapontype_for_run sitting weaponType IsDead" },
        { "Soldier", "IsCornerAiming IsInCover CoverDirection" },
        { "Player", "MoveSpeed IsCrouching IsAiming Fire IsReloading ReloadTime IsInCover CoverDirection IsCornerAiming HasGrenade ThrowGrenade Hit Death" },
        { "Soldier", "MoveSpeed IsCrouching IsAiming Fire IsReloading ReloadTime IsInCover CoverDirection IsCornerAiming HasGrenade ThrowGrenade Hit Death" },
    };

    [Theory]
    [MemberData(nameof(GameNames))]
    public void Each_controller_declares_the_names_written_for_its_character(string controller, string names)
    {
        // The lookup is case-sensitive. Missing names are gathered into one string, so a failure
        // reports the whole row's gaps at once and not just the first.
        var declared = PoseControllers.Create(controller)!.Parameters.Select(p => p.Name).ToHashSet();
        var missing = string.Join(", ", names.Split(' ').Where(n => !declared.Contains(n)));
        Assert.True(missing.Length == 0, $"{controller} does not declare {missing}");
    }

    /// <summary>
    /// Splits on spaces, so an empty string sets nothing. An entry without "=" becomes a true flag;
    /// "CoverDirection=-1" is cut into the name and the float -1, so "sitting=1" arrives as a
    /// number and not as a flag. Numbers are parsed with the invariant culture, to read the same on
    /// any machine.
    /// </summary>
    static void Apply(Animation anim, string parameters)
    {
        foreach (var entry in parameters.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var cut = entry.IndexOf('=');
            if (cut < 0) anim.Set(entry, true);
            else anim.Set(entry[..cut], float.Parse(entry[(cut + 1)..], System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
