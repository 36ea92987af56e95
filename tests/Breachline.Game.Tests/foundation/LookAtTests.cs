/*
 * Tests LookAt, whose routine passes its target's position to the Motor on the same object every
 * frame. Each test calls LoadCharacter first, since it loads the scene, steps it once and fills
 * the shared fields. The lookingIE handle tells whether a look is under way: it is null before a
 * start and after every kind of ending.
 */
using System.Numerics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;
using Halvecor;

namespace Breachline.Game.Tests;

public sealed class LookAtTests : GameTest
{
    /// <summary>
    /// Two tests cut pieces out of this text with Replace, which changes nothing when the match
    /// fails, so its spacing must stay in step with theirs.
    /// </summary>
    const string Character = """
    {"objects": [
      {"id": "soldier", "name": "Soldier", "components": [{"type": "Motor"}, {"type": "Halvecor.LookAt", "fields": {"target": {"ref": "a"}}}]},
      {"id": "a", "name": "A", "position": [10, 0, 0]},
      {"id": "b", "name": "B", "position": [0, 2, -10]}
    ]}
    """;

    LookAt look = null!;
    Motor motor = null!;
    Transform a = null!, b = null!;

    void LoadCharacter(string json = Character)
    {
        Load(json);
        Host.Step();
        look = Scene.FindPath("Soldier")!.Find<LookAt>()!;
        // Null in the test that removes the motor, which therefore leaves this field alone.
        motor = look.Owner.Find<Motor>()!;
        a = Scene.FindPath("A")!.Transform;
        b = Scene.FindPath("B")!.Transform;
    }

    [Fact]
    public void Looking_feeds_the_motor_the_target_s_position_at_speed_30_every_frame()
    {
        LoadCharacter();
        // Null means keep the stored target, here A from the scene. The checks that follow come
        // before any step, so start itself must make the first feed.
        look.start(null);

        Assert.Equal(a.Position, motor.BodyLookTarget);
        Assert.Equal(30f, motor.BodyTurnSpeed);
        a.Position = new Vector3(3, 0, 3);
        Host.Step();
        Assert.Equal(new Vector3(3, 0, 3), motor.BodyLookTarget);
        Assert.True(look.lookingIE!.IsRunning);
    }

    [Fact]
    public void Starting_with_a_new_target_switches_to_it_without_a_second_routine()
    {
        LoadCharacter();
        look.start(a);
        var first = look.lookingIE!;

        look.start(b);
        Host.Step();

        Assert.False(first.IsRunning);
        Assert.True(look.lookingIE!.IsRunning);
        Assert.Same(b, look.target);
        // Moving the old target would show up in the motor if the first routine were still feeding
        // it.
        a.Position = new Vector3(50, 0, 50);
        Host.Step();
        Assert.Equal(b.Position, motor.BodyLookTarget);
    }

    [Fact]
    public void setTarget_only_stores_the_target_for_a_later_start()
    {
        LoadCharacter();
        look.setTarget(b);
        Host.Step();
        Assert.Null(look.lookingIE);
        Assert.Null(motor.BodyLookTarget);

        look.start(null);

        Assert.Equal(b.Position, motor.BodyLookTarget);
    }

    [Fact]
    public void Starting_without_any_target_logs_and_does_nothing()
    {
        LoadCharacter(Character.Replace("""{"target": {"ref": "a"}}""", "{}"));

        look.start(null);

        Assert.Equal(new[] { "target is not set." }, Errors());
        Assert.Null(look.lookingIE);
        Assert.Null(motor.BodyLookTarget);
    }

    [Fact]
    public void Without_a_motor_it_asks_for_one_once_and_later_starts_are_silent()
    {
        LoadCharacter(Character.Replace("""{"type": "Motor"}, """, ""));
        // The error comes from loading and the first step, before any start; the count must still
        // be one after two starts.
        var error = Assert.Single(Errors());
        Assert.Contains("Soldier", error);
        Assert.Contains("attach the Motor", error);

        look.start(a);
        look.start(null);

        Assert.Single(Errors());
        Assert.Null(look.lookingIE);
        Assert.Null(look.characterMotor);
    }

    [Fact]
    public void Stop_ends_the_look_and_the_motor_keeps_its_last_target()
    {
        LoadCharacter();
        // Stopping when nothing runs must be harmless: the handle stays null and the final check
        // finds no error.
        look.stop();
        Assert.Null(look.lookingIE);

        look.start(a);
        var routine = look.lookingIE!;
        look.stop();
        // The target moves after the stop, so the motor still holding (10, 0, 0) proves that
        // feeding has ended.
        a.Position = new Vector3(-4, 0, 0);
        Host.Step();

        Assert.False(routine.IsRunning);
        Assert.Null(look.lookingIE);
        Assert.Equal(new Vector3(10, 0, 0), motor.BodyLookTarget);
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_destroyed_target_ends_the_look_and_clears_its_handle()
    {
        LoadCharacter();
        look.start(a);
        var routine = look.lookingIE!;

        Scene.Destroy(a.Owner);
        Host.Step(2);

        Assert.False(routine.IsRunning);
        Assert.Null(look.lookingIE);
        Assert.Equal(new Vector3(10, 0, 0), motor.BodyLookTarget);
        Assert.Empty(Errors());

        // A destroyed target counts as none, so starting without a new one logs the same error as
        // never having set one.
        look.start(null);
        Assert.Equal(new[] { "target is not set." }, Errors());
    }

    [Fact]
    public void Deactivating_the_character_clears_the_handle_so_a_later_start_works()
    {
        LoadCharacter();
        look.start(a);
        look.Owner.IsActive = false;
        // Checked without a step in between: the handle must be cleared by the deactivation
        // itself.
        Assert.Null(look.lookingIE);

        look.Owner.IsActive = true;
        look.start(b);

        Assert.True(look.lookingIE!.IsRunning);
        Assert.Equal(b.Position, motor.BodyLookTarget);
    }
}
