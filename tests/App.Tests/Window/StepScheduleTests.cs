using PeepRush.App.Cli;
using PeepRush.App.Window;

namespace PeepRush.App.Tests.Window;

/// <summary>The window runs the game's fixed steps on a schedule of real time; the step itself never comes from the clock.</summary>
public sealed class StepScheduleTests
{
    private const double Step = 1.0 / 60;

    [Theory]
    // drawn frames' times, in steps from the start, and the steps each frame runs
    [InlineData(new[] { 0.0, 1.0, 2.0, 3.0 }, new[] { 1, 1, 1, 1 })]          // a window at the display's rate: one step a frame
    [InlineData(new[] { 0.0, 0.5, 1.0, 1.5, 2.0 }, new[] { 1, 0, 1, 0, 1 })]   // drawing twice as fast: a step every other frame
    [InlineData(new[] { 0.0, 0.98, 2.03, 2.99, 3.01 }, new[] { 1, 0, 2, 0, 1 })]  // jitter around the step: each step runs once, when due
    [InlineData(new[] { 0.0, 3.5, 4.0 }, new[] { 1, 3, 1 })]                   // a slow frame catches up
    [InlineData(new[] { 0.0, 100.0, 100.5, 101.0 }, new[] { 1, 8, 0, 1 })]    // a stall gives up its backlog past 8 steps
    public void The_steps_due_follow_real_time_and_a_stall_does_not_throw_the_game_forward(double[] times, int[] expected)
    {
        var schedule = new StepSchedule(Step, 0);

        int[] steps = times.Select(t => schedule.TakeDue(t * Step)).ToArray();

        Assert.Equal(expected, steps);
    }

    [Fact]
    public void After_a_pause_the_schedule_starts_again_without_a_backlog()
    {
        var schedule = new StepSchedule(Step, 0);
        schedule.TakeDue(0);

        schedule.Restart(50 * Step);

        Assert.Equal(0, schedule.TakeDue(49.9 * Step));
        Assert.Equal(1, schedule.TakeDue(50 * Step));
        Assert.Equal(1, schedule.TakeDue(51.01 * Step));
    }

    [Theory]
    [InlineData("1/60", 1f / 60f)]
    [InlineData("0.02", 0.02f)]
    [InlineData("1/30", 1f / 30f)]
    public void A_frame_step_reads_as_a_number_or_as_an_exact_fraction(string text, float expected)
    {
        Assert.True(PlayOptions.TryParseSeconds(text, out float seconds));
        Assert.Equal(expected, seconds);
        // the decimal that looks like 1/60 is another frame step, and plays another game
        Assert.NotEqual(1f / 60f, float.Parse("0.0166667", System.Globalization.CultureInfo.InvariantCulture));
    }
}
