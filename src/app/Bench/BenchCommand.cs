using System.CommandLine;

namespace PeepRush.App.Bench;

/// <summary>
/// <c>peeprush bench NAME [options]</c>: measures one capability in-process and prints one line of
/// <c>key=value</c> figures. Time figures are medians over measured frames after a warm-up.
/// </summary>
internal static class BenchCommand
{
    public static Command Build()
    {
        var bench = new Command("bench", "Measure a capability and print one line of key=value figures (use a Release build).");
        bench.Subcommands.Add(PhysicsBench.Command());
        bench.Subcommands.Add(HostBench.Command());
        bench.Subcommands.Add(TweenBench.Command());
        bench.Subcommands.Add(LoadBench.Command());
        bench.Subcommands.Add(DrawBench.Command());
        bench.Subcommands.Add(NavBench.Command());
        bench.Subcommands.Add(CrowdBench.Command());
        bench.Subcommands.Add(BurstBench.Command());
        bench.Subcommands.Add(SpawnBench.Command());
        bench.Subcommands.Add(GateBench.Command());
        bench.Subcommands.Add(PoolBench.Command());
        bench.Subcommands.Add(PlayBench.Command());
        return bench;
    }
}
