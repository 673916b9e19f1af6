using System.Reflection;

namespace PeepRush.Game.Tests;

/// <summary>Raises the runner's class-wide progress, as a running tile runner does every frame, without a track to run.</summary>
internal static class TileRun
{
    private static readonly FieldInfo Listeners = typeof(TileRunner).GetField("onTileRun", BindingFlags.NonPublic | BindingFlags.Static)
        ?? throw new InvalidOperationException("TileRunner keeps its OnTileRun listeners elsewhere.");

    /// <summary>Reports <paramref name="progress"/> in tiles; a tile at index 0 hears it as it is.</summary>
    public static void Report(float progress) => ((Action<float>?)Listeners.GetValue(null))?.Invoke(progress);
}
