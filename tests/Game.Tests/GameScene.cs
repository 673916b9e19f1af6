using Tallowind.Platform;
using Tallowind.Platform.SceneFiles;

namespace PeepRush.Game.Tests;

/// <summary>The game's real assets installed on a headless host, for tests that play the game scene.</summary>
public sealed class GameScene : IDisposable
{
    private static readonly Lazy<SceneAssets> assets = new(() => SceneAssets.Open(new DiskAssetStore(Folder()), GameComponents.Catalog));

    public GameScene(int seed = 1)
    {
        SharedRandom.Seed(seed);
        World = new TestWorld();
        assets.Value.Install(Host);
    }

    private static string Folder([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../assets"));

    public TestWorld World { get; }
    public Host Host => World.Host;

    public void Load() => Host.LoadScene("Game");

    public T Find<T>() where T : class => Host.FindFirst<T>() ?? throw new InvalidOperationException($"The game scene has no {typeof(T).Name}.");

    public void Dispose() => World.Dispose();
}
