namespace PeepRush.App.Balance;

/// <summary>The figures of one level over its runs: how often it is won, with how many peeps, how long it takes, and why it is lost.</summary>
internal sealed record LevelBalance(
    int Level, int Runs, int Wins, double MedianPeeps, double LowPeeps, double HighPeeps, double MedianSeconds,
    int CrowdUsedUp, int PushFailed, int Weights, int Falls, int Unfinished)
{
    public int Losses => Runs - Wins;
    public double WinRate => Runs == 0 ? 0 : (double)Wins / Runs;

    /// <summary>The share of this level's losses that <paramref name="count"/> makes, 0 when it has none.</summary>
    public double ShareOfLosses(int count) => Losses == 0 ? 0 : (double)count / Losses;

    public static LevelBalance Of(int level, IReadOnlyList<RunRecord> runs)
    {
        double[] peeps = runs.Where(r => r.Outcome.Won).Select(r => (double)r.Outcome.Peeps).Order().ToArray();
        double[] seconds = runs.Select(r => r.Outcome.Seconds).Order().ToArray();
        int Count(LossCause cause) => runs.Count(r => r.Finished && !r.Outcome.Won && r.Outcome.Cause == cause);
        return new LevelBalance(
            level, runs.Count, runs.Count(r => r.Outcome.Won),
            Quantile(peeps, 0.5), Quantile(peeps, 0.25), Quantile(peeps, 0.75), Quantile(seconds, 0.5),
            Count(LossCause.CrowdUsedUp), Count(LossCause.PushFailed), Count(LossCause.Weights), Count(LossCause.Fall),
            runs.Count(r => !r.Finished));
    }

    /// <summary>The q-quantile of sorted values, read between the two nearest; NaN for none.</summary>
    public static double Quantile(double[] sorted, double q)
    {
        if (sorted.Length == 0) return double.NaN;
        double at = q * (sorted.Length - 1);
        int below = (int)Math.Floor(at);
        int above = Math.Min(below + 1, sorted.Length - 1);
        return sorted[below] + (sorted[above] - sorted[below]) * (at - below);
    }
}
