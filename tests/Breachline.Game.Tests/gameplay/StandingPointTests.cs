/*
 * Checks the steps between the standing points of one location, by button, by key and by direct
 * calls to the Manager. Row builds the level, and once the character has arrived a step moves
 * currentStandingPointsIndex at once, while the walk follows over later frames. The direction
 * buttons are hidden during the walk and return on arrival, which Settled uses as its signal.
 * Other tests cover steps that are refused at the ends of the row, delayed by crouching or stopped
 * by death.
 */
using System.Numerics;
using Breachline.Engine.Input;
using Breachline.Engine.Physics;

namespace Breachline.Game.Tests;

public sealed class StandingPointTests : GameTest
{
    /// <summary>
    /// The start index is set before Build, so the first run already heads for that point. The
    /// single location is not made the end of the level.
    /// </summary>
    static LevelFixture Row(int points, int start)
    {
        var level = new LevelFixture();
        level.AddLocation(0f, 0f, points: points).Volume.standingPointIndex = start;
        level.Build();
        level.Manager.levelsInfo[0].endLocation = null;
        return level;
    }

    /// <summary>
    /// Arrival shows as at least one button coming back. A row of a single point has no neighbours
    /// and shows neither, so there this runs its full 10 s and gives false.
    /// </summary>
    static bool Settled(LevelFixture level) =>
        level.RunUntil(() => level.Ui.leftDirectionBtn!.IsActive || level.Ui.rightDirectionBtn!.IsActive, 10f);

    [Fact]
    public void Steps_walk_the_row_and_stop_at_its_ends()
    {
        var level = Row(3, 0);
        Assert.True(level.RunUntilControls());
        Assert.True(Settled(level));
        var record = level.Manager.enemiesDetail[0];
        // At the first point a step to the left is refused on the spot, and the index stays at 0.
        level.Manager.leftDirectionBtn();
        Assert.Equal(0, record.currentStandingPointsIndex);

        level.Manager.rightDirectionBtn();
        // The index names the destination, not the place reached: it changes in the call itself,
        // and the position is compared only after the walk.
        Assert.Equal(1, record.currentStandingPointsIndex);
        Assert.False(level.Ui.leftDirectionBtn!.IsActive);
        Assert.False(level.Ui.rightDirectionBtn!.IsActive);
        Assert.True(Settled(level));
        Assert.True(Vector3.Distance(level.Locations[0].Points[1].Transform.Position, level.Character.Transform.Position) < 0.5f);
        Assert.True(level.Ui.leftDirectionBtn.IsActive);
        Assert.True(level.Ui.rightDirectionBtn.IsActive);

        level.Manager.rightDirectionBtn();
        Assert.True(Settled(level));
        Assert.Equal(2, record.currentStandingPointsIndex);
        Assert.True(level.Ui.leftDirectionBtn.IsActive);
        Assert.False(level.Ui.rightDirectionBtn.IsActive);
        level.Manager.rightDirectionBtn();
        Assert.Equal(2, record.currentStandingPointsIndex);
    }

    [Theory]
    // points, start, steps one after the other (L/R the buttons' operations, A/D the keys), where the character ends
    [InlineData(3, 1, "L", 0)]
    [InlineData(3, 2, "LL", 0)]
    [InlineData(3, 0, "R", 1)]
    [InlineData(3, 0, "L", 0)]
    [InlineData(3, 2, "R", 2)]
    [InlineData(3, 1, "A", 0)]
    [InlineData(3, 1, "D", 2)]
    [InlineData(3, 0, "DDA", 1)]
    [InlineData(3, 0, "A", 0)]
    [InlineData(3, 2, "D", 2)]
    [InlineData(1, 0, "AD", 0)]
    public void Steps_along_the_row_end_at_the_point_they_were_sent_to(int points, int start, string steps, int endsAt)
    {
        // In the row "DDA" from point 0 the index goes 0, 1, 2, 1. In "LL" from point 2 it goes 2,
        // 1, 0, and each walk must finish before the next step is given.
        var level = Row(points, start);
        Assert.True(level.RunUntilControls());
        // The result is left unchecked on purpose: a single point never shows a button, and that
        // row must go on to the steps as well.
        level.RunUntil(() => level.Ui.leftDirectionBtn!.IsActive || level.Ui.rightDirectionBtn!.IsActive, 3f);
        var record = level.Manager.enemiesDetail[0];
        foreach (var step in steps)
        {
            var before = record.currentStandingPointsIndex;
            switch (step)
            {
                case 'L': level.Manager.leftDirectionBtn(); break;
                case 'R': level.Manager.rightDirectionBtn(); break;
                case 'A': level.Host.Key(Key.A); break;
                case 'D': level.Host.Key(Key.D); break;
            }
            // An unchanged index means the step was refused. A few frames are still run, so that a
            // character setting out regardless would be caught by the position check below.
            if (record.currentStandingPointsIndex == before) level.Host.Step(10);
            else Assert.True(Settled(level) || points == 1, $"step {step} from {before} never arrived");
        }
        Assert.Equal(endsAt, record.currentStandingPointsIndex);
        var point = level.Locations[0].Points[endsAt].Transform.Position;
        Assert.True(Vector3.Distance(point, level.Character.Transform.Position) < 0.5f);
        Assert.True(level.Manager.characterMotor!.Enabled);
    }

    [Fact]
    public void Crossing_the_rows_other_points_on_the_way_to_the_checkpoint_does_not_stop_the_run()
    {
        var level = Row(3, 0);
        // From the side, the way to point 0 leads across the other two. Their triggers must stay
        // enabled, as a later step along the row needs them to stop the character.
        level.Character.Transform.Position = new Vector3(7f, 0f, -3f);
        Assert.True(level.RunUntilControls());
        var points = level.Locations[0].Points;
        Assert.True(Vector3.Distance(points[0].Transform.Position, level.Character.Transform.Position) < 0.5f);
        Assert.True(level.Locations[0].Trigger(1).Find<CapsuleVolume>()!.Enabled);
        Assert.True(level.Locations[0].Trigger(2).Find<CapsuleVolume>()!.Enabled);
    }

    [Theory]
    [InlineData(1, 0, false, false)]
    [InlineData(3, 0, false, true)]
    [InlineData(3, 1, true, true)]
    [InlineData(3, 2, true, false)]
    public void The_direction_buttons_show_the_neighbours_of_the_current_point(int points, int current, bool left, bool right)
    {
        var level = Row(points, current);
        // Three frames are enough for the records to exist. The buttons are then refreshed
        // directly, so the result depends on the index and the length of the row, not on a
        // finished walk.
        level.Host.Step(3);
        level.Manager.updateRightLeftBtnStatus();
        Assert.Equal(left, level.Ui.leftDirectionBtn!.IsActive);
        Assert.Equal(right, level.Ui.rightDirectionBtn!.IsActive);
    }

    [Fact]
    public void A_step_to_a_point_whose_object_is_inactive_switches_it_on_and_arrives()
    {
        var level = Row(2, 0);
        level.Locations[0].Points[1].IsActive = false;
        Assert.True(level.RunUntilControls());
        level.Manager.rightDirectionBtn();
        // Switched on within the call, before the walk begins. The arrival is read from the
        // point's trigger, which is disabled when the character reaches it.
        Assert.True(level.Locations[0].Points[1].IsActive);
        Assert.True(level.RunUntil(() => !level.Locations[0].Trigger(1).Find<CapsuleVolume>()!.Enabled, 10f));
    }

    [Fact]
    public void Stepping_while_crouched_stands_up_first_and_sets_out_a_quarter_second_later()
    {
        var level = Row(2, 0);
        Assert.True(level.RunUntilControls());
        level.Manager.croutch();
        level.Manager.rightDirectionBtn();
        Assert.False(level.Manager.isCroutching);
        // The two samples at 0.2 s and 0.3 s bracket the quarter second: still waiting at the
        // first, under way at the second.
        level.Host.StepSeconds(0.2f);
        Assert.False(level.Manager.characterNavAgent!.IsMoving);
        level.Host.StepSeconds(0.1f);
        Assert.True(level.Manager.characterNavAgent.IsMoving);
    }

    [Fact]
    public void Stepping_while_dead_puts_the_weapon_away_but_does_not_move()
    {
        var level = Row(2, 0);
        Assert.True(level.RunUntilControls());
        // Health is emptied after the controls are given, so the step begins normally. The motor
        // goes off as for any step, but the walk must not follow.
        level.CharacterHealth.CurrentHealth = 0f;
        level.Manager.rightDirectionBtn();
        level.Host.Step(5);
        Assert.False(level.Manager.characterNavAgent!.IsMoving);
        Assert.False(level.Manager.characterMotor!.Enabled);
    }
}
