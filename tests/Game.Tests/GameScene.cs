using Tallowind.Modules;
using Tallowind.Platform;
using Tallowind.Platform.SceneFiles;

namespace PeepRush.Game.Tests;

/// <summary>The game's real assets installed on a headless host, for tests that play the game scene.</summary>
public sealed class GameScene : IDisposable
{
    private readonly SceneAssets assets;

    /// <summary>The game's assets, or those of <paramref name="folder"/> (a changed copy of them).</summary>
    public GameScene(int seed = 1, string? folder = null)
    {
        World = new TestWorld();
        SharedRandom.Seed(seed);
        // Each its own: the loader's caches are not shared between tests running side by side.
        assets = SceneAssets.Open(new DiskAssetStore(folder ?? Folder()), GameComponents.Catalog);
        Assert.Empty(assets.CheckAll());
        assets.Install(Host);
    }

    /// <summary>The game's own asset folder.</summary>
    public static string Folder() => FolderBeside();

    private static string FolderBeside([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../assets"));

    public TestWorld World { get; }
    public Host Host => World.Host;

    public void Load() => Host.LoadScene("Game");

    /// <summary>
    /// A component of the template of the level the scene starts on: changed after <see cref="Load"/> and before
    /// the first frame, it changes the level the scene plays.
    /// </summary>
    public T FirstLevel<T>() where T : class => Find<LevelManager>().levelPrefabs[0].GetComponent<T>()!;

    /// <summary>A component of one of the game's templates, for a test that puts a track of its own together.</summary>
    public T Template<T>(string name) where T : class => assets.LoadTemplate(Host, name).GetComponent<T>()!;

    public T Find<T>() where T : class => Host.FindFirst<T>() ?? throw new InvalidOperationException($"The game scene has no {typeof(T).Name}.");

    public void Dispose()
    {
        World.Dispose();
    }
}
