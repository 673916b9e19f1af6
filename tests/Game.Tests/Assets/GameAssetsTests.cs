using System.Runtime.CompilerServices;
using Tallowind.Platform;
using Tallowind.Platform.SceneFiles;

namespace PeepRush.Game.Tests.Assets;

/// <summary>
/// The game's own assets. They name components of every layer (host, framework, modules, game); the game's
/// tests see all of them.
/// </summary>
public sealed class GameAssetsTests
{
    public static string Folder([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../../assets"));

    [Fact]
    public void The_games_assets_check_clean_and_every_scene_loads_and_runs_headless()
    {
        SceneAssets assets = SceneAssets.Open(new DiskAssetStore(Folder()), GameComponents.Catalog);
        Assert.Empty(assets.CheckAll());
        using var host = new Host();
        host.Log.Output = null;
        assets.Install(host);
        foreach (string scene in assets.Project.SceneNames)
        {
            host.LoadScene(scene);
            host.RunFrames(3);
            Assert.Equal(scene, host.ActiveScene.Name);
        }

        host.LoadScene("Game");
        host.RunFrames(3);
        Assert.True(host.Render.MeshRenderers.Count > 20, "the track's renderers came alive");
        Assert.Equal("Game Camera", host.Render.FirstCamera?.Name);
    }

    [Fact]
    public void Damaged_copies_of_the_games_assets_never_crash_or_hang_the_loader() => AssetFuzz.Run(Folder(), GameComponents.Catalog);
}
