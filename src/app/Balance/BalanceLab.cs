using PeepRush.App.Autoplay;
using PeepRush.App.Tools;
using Spectre.Console;
using Tallowind.Platform.SceneFiles;

namespace PeepRush.App.Balance;

/// <summary>What the lab plays: the levels, how many runs of each, how far the players' skill spreads, and whether the tracks vary too.</summary>
internal sealed record BalancePlan(int FirstLevel, int LastLevel, int Runs, float Skill, bool VaryTracks, int Threads, int? TrackSeed = null)
{
    public int LevelCount => LastLevel - FirstLevel + 1;
    public int TotalRuns => LevelCount * Runs;
}

/// <summary>
/// Plays every run of a plan on as many threads as the plan says, each thread with hosts of its own, and
/// shows a progress bar while it works. Run r of level L is the same player on the same seeds whatever the
/// number of threads, so two runs of the lab on the same plan give the same table.
/// </summary>
internal static class BalanceLab
{
    public static RunRecord[] Play(BalancePlan plan)
    {
        var records = new RunRecord[plan.TotalRuns];
        int next = -1, done = 0;
        Exception? failure = null;
        void Work()
        {
            // Each thread reads the game's files once: the loaded data is then its own.
            SceneAssets assets = GameData.Open(null, out List<string> faults)
                ?? throw new InvalidOperationException("the game's data has faults: " + string.Join("; ", faults));
            for (int i = Interlocked.Increment(ref next); i < records.Length && failure is null; i = Interlocked.Increment(ref next))
            {
                int level = plan.FirstLevel + i / plan.Runs, run = i % plan.Runs;
                records[i] = PlayOne(assets, plan, level, run);
                Interlocked.Increment(ref done);
            }
        }
        void Guarded()
        {
            try { Work(); }
            catch (Exception e) { Interlocked.CompareExchange(ref failure, e, null); }
        }

        var threads = new Thread[Math.Max(1, Math.Min(plan.Threads, records.Length))];
        for (int t = 0; t < threads.Length; t++)
        {
            // The frame's code keeps deep call chains (scene loads inside frames): a roomy stack, as the main thread has.
            threads[t] = new Thread(Guarded, 16 * 1024 * 1024) { IsBackground = true, Name = $"balance {t}" };
            threads[t].Start();
        }
        AnsiConsole.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
            .Start(context =>
            {
                ProgressTask task = context.AddTask($"{plan.TotalRuns} runs of level {Levels(plan)}", maxValue: plan.TotalRuns);
                while (threads.Any(t => t.IsAlive))
                {
                    Thread.Sleep(100);
                    task.Value = Volatile.Read(ref done);
                }
                task.Value = Volatile.Read(ref done);
            });
        if (failure is not null) throw new InvalidOperationException($"a run stopped on a fault: {failure.Message}", failure);
        return records;
    }

    public static string Levels(BalancePlan plan) =>
        plan.FirstLevel == plan.LastLevel ? $"{plan.FirstLevel}" : $"{plan.FirstLevel}-{plan.LastLevel}";

    private static RunRecord PlayOne(SceneAssets assets, BalancePlan plan, int level, int run)
    {
        int gameSeed = Mix(level, run, 1);
        PlayerSkill skill = PlayerSkill.Draw(Mix(level, run, 2), plan.Skill);
        int? trackSeed = plan.VaryTracks ? Mix(level, run, 3) | 1 : plan.TrackSeed;
        return BalanceRun.Play(assets, level, run, gameSeed, skill, trackSeed);
    }

    // A seed of its own for each level, run and purpose, spread over the whole range.
    private static int Mix(int level, int run, int purpose)
    {
        uint h = (uint)(level * 73856093) ^ (uint)(run * 19349663) ^ (uint)(purpose * 83492791);
        h ^= h >> 16;
        h *= 0x7feb352d;
        h ^= h >> 15;
        h *= 0x846ca68b;
        h ^= h >> 16;
        return (int)(h & 0x7fffffff);
    }
}
