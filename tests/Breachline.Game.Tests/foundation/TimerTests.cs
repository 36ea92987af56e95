/*
 * Steps Halvecor.Timer frame by frame and compares its time with the number of frames counted.
 * startTimer adds the first frame at once, so a start followed by 59 steps makes 60 frames, or one
 * second. The tests then vary what happens between start and check: a second start, a stop, a
 * restart, a zero time scale or disabling. The constructor makes the timer and runs one frame
 * before the test body begins.
 */
using Breachline.Engine.Scenes;
using Timer = Halvecor.Timer;

namespace Breachline.Game.Tests;

public sealed class TimerTests : GameTest
{
    readonly Timer timer;

    public TimerTests()
    {
        timer = Make<Timer>("Timer");
        // One frame first, so the frame time the first tick adds is a real one.
        Host.Step();
    }

    /// <summary>
    /// Summing many float frame times does not land exactly on the total, so a small tolerance is
    /// allowed; it is far less than one frame.
    /// </summary>
    static void Near(float expected, float actual) => Assert.Equal(expected, actual, 1e-4f);

    [Fact]
    public void Counts_scaled_frame_time_from_the_frame_of_the_start()
    {
        timer.startTimer();
        Near(Frame, timer.time);
        Host.Step(59);

        Near(1f, timer.time);
        Assert.True(timer.isTimerRunning);
        Assert.True(timer.timerTickingIE!.IsRunning);
        Assert.Same(timer, Timer.Instance);
    }

    [Fact]
    public void A_second_start_keeps_counting()
    {
        timer.startTimer();
        Host.Step(29);
        var first = timer.timerTickingIE;
        // A second start must add no tick of its own: 1 + 29 + 30 frames make exactly one second.
        timer.startTimer();
        Host.Step(30);

        Near(1f, timer.time);
        Assert.Same(first, timer.timerTickingIE);
    }

    [Fact]
    public void A_stop_keeps_the_count_and_the_next_start_begins_again()
    {
        timer.startTimer();
        Host.Step(29);
        timer.stopTimer();
        Host.Step(30);

        // 1 + 29 frames give half a second, and the 30 after the stop add nothing.
        Near(0.5f, timer.time);
        Assert.False(timer.isTimerRunning);
        Assert.Null(timer.timerTickingIE);

        timer.startTimer();
        Near(Frame, timer.time);
    }

    [Fact]
    public void Stands_still_while_the_time_scale_is_zero()
    {
        timer.startTimer();
        Host.Step(29);
        Scene.Clock.Scale = 0f;
        // These 120 frames count for nothing, leaving 30 frames before the pause and 30 after it.
        Host.Step(120);
        Near(0.5f, timer.time);
        Scene.Clock.Scale = 1f;
        Host.Step(30);

        Near(1f, timer.time);
    }

    [Fact]
    public void Stopping_a_timer_that_never_ran_only_clears_the_flag()
    {
        // The flag is set by hand without a routine behind it, so stopTimer has to cope with a
        // null timerTickingIE.
        timer.isTimerRunning = true;
        timer.stopTimer();

        Assert.False(timer.isTimerRunning);
        Assert.Equal(0f, timer.time);
        Assert.Null(timer.timerTickingIE);
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_restart_counts_from_zero_with_a_single_routine()
    {
        timer.startTimer();
        Host.Step(30);
        var old = timer.timerTickingIE!;
        timer.restartTimer();
        // The restart drops the earlier 31 frames and ticks at once. An old routine still running
        // would add its own ticks and push the total past one second.
        Host.Step(59);

        Near(1f, timer.time);
        Assert.False(old.IsRunning);
        Assert.True(timer.isTimerRunning);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Disabling_ends_the_count_and_a_later_start_counts_again(bool deactivateObject)
    {
        timer.startTimer();
        Host.Step(10);
        if (deactivateObject) timer.Owner.IsActive = false;
        else timer.Enabled = false;

        Assert.False(timer.isTimerRunning);
        Assert.Null(timer.timerTickingIE);
        var kept = timer.time;
        Host.Step(10);
        Near(kept, timer.time);

        // Both switches are turned on, whichever row turned one off, so the start below meets an
        // enabled timer.
        timer.Owner.IsActive = true;
        timer.Enabled = true;
        timer.startTimer();
        Host.Step(59);

        // One second again, so the 11 frames counted before the disabling are not carried over.
        Near(1f, timer.time);
        Assert.True(timer.isTimerRunning);
    }
}
