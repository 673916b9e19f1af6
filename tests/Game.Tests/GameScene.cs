using Tallowind.Platform;
using Tallowind.Platform.SceneFiles;

namespace PeepRush.Game.Tests;

/// <summary>The game's real assets installed on a headless host, for tests that play the game scene.</summary>
public sealed class GameScene : IDisposable
{
    public GameScene(int seed = 1)
    {
        SharedRandom.Seed(seed);
        World = new TestWorld();
        // Each its own: the loader's caches are not shared between tests running side by side.
        SceneAssets.Open(new DiskAssetStore(Folder()), GameComponents.Catalog).Install(Host);
    }

    private static string Folder([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../assets"));

    public TestWorld World { get; }
    public Host Host => World.Host;

    public void Load() => Host.LoadScene("Game");

    public T Find<T>() where T : class => Host.FindFirst<T>() ?? throw new InvalidOperationException($"The game scene has no {typeof(T).Name}.");

    public void Dispose() => World.Dispose();
}
