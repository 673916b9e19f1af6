namespace PeepRush.App.Window;

/// <summary>
/// When the window runs the game's fixed steps: one every <see cref="Interval"/> seconds of real time, on a
/// schedule rather than from the time each frame took, so the game never steps by the clock and a window at
/// the display's rate runs one step a drawn frame. A window that falls behind catches up a few steps at once;
/// one that falls further behind gives up the backlog and the game slows down instead of leaping.
/// </summary>
internal sealed class StepSchedule
{
    /// <summary>The most steps one drawn frame runs to catch up.</summary>
    public const int MostStepsPerFrame = 8;

    private double due;
    private double interval;

    public StepSchedule(double interval, double now)
    {
        Interval = interval;
        due = now;
    }

    /// <summary>Real seconds between two steps: the frame step, divided by the speed of a replay.</summary>
    public double Interval
    {
        get => interval;
        set
        {
            if (!(value > 0) || !double.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"The step interval must be positive, got {value}.");
            interval = value;
        }
    }

    /// <summary>How many steps are due at <paramref name="now"/> (seconds on a steady clock), and marks them run.</summary>
    public int TakeDue(double now)
    {
        if (now < due) return 0;
        int steps = 1 + (int)Math.Min(MostStepsPerFrame, Math.Floor((now - due) / interval));
        if (steps > MostStepsPerFrame)
        {
            steps = MostStepsPerFrame;
            due = now + interval;
        }
        else due += steps * interval;
        return steps;
    }

    /// <summary>Starts the schedule over, without a backlog: one step is due at <paramref name="now"/> (after a pause).</summary>
    public void Restart(double now) => due = now;

    /// <summary>Seconds from <paramref name="now"/> until the next step is due; 0 or less when it is due already.</summary>
    public double Until(double now) => due - now;
}
