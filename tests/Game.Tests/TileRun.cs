using Tallowind.Platform.Services;

namespace PeepRush.Game.Tests;

/// <summary>Raises the runner's class-wide progress, as a running tile runner does every frame, without a track to run.</summary>
internal static class TileRun
{
    /// <summary>Reports <paramref name="progress"/> in tiles to the running host's listeners; a tile at index 0 hears it as it is.</summary>
    public static void Report(float progress) => HostEvents.Running<TileRunner, float>(nameof(TileRun)).Raise(progress);
}
