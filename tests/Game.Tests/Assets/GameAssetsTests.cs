/*
 * Loads the game's real asset folder headless and checks that it is free of faults and plays
 * through its opening scenes. Each test opens the assets with the game's component catalog; two of
 * them install the result in a TestWorld's host and step it by whole frames, so timing is counted
 * in frames and not in real time. The last feeds damaged copies to the loader.
 */
using System.Runtime.CompilerServices;
using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.SceneFiles;

namespace PeepRush.Game.Tests.Assets;

/// <summary>
/// The game's own assets. They name components of every layer (host, framework, modules, game); the game's
/// tests see all of them.
/// </summary>
public sealed class GameAssetsTests
{
    /// <summary>
    /// The compiler fills in the path of the calling source file, so the three steps up are counted
    /// from the caller's folder. A caller at another depth must pass a path itself.
    /// </summary>
    public static string Folder([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../../assets"));

    [Fact]
    public void The_games_assets_check_clean_and_every_scene_loads_and_runs_headless()
    {
        SceneAssets assets = SceneAssets.Open(new DiskAssetStore(Folder()), GameComponents.Catalog);
        Assert.Empty(assets.CheckAll());
        // The test world's end destroys the game instance that the game scene leaves behind.
        using var w = new TestWorld();
        Host host = w.Host;
        assets.Install(host);
        foreach (string scene in assets.Project.SceneNames)
        {
            host.LoadScene(scene);
            host.RunFrames(3);
            Assert.Equal(scene, host.ActiveScene.Name);
        }

        // The loop may have ended on any scene, so the game scene is loaded again before its
        // renderers and camera are checked.
        host.LoadScene("Game");
        host.RunFrames(3);
        Assert.True(host.Render.MeshRenderers.Count > 20, "the track's renderers came alive");
        Assert.Equal("Game Camera", host.Render.FirstCamera?.Name);
    }

    [Fact]
    public void The_boot_logos_lead_to_the_game_whose_instance_reloads_it_behind_the_loading_screen()
    {
        using var w = new TestWorld();
        Host host = w.Host;
        SceneAssets.Open(new DiskAssetStore(Folder()), GameComponents.Catalog).Install(host);
        host.LoadScene(0);

        // Two seconds of studio logo, two of wordmark, at 60 frames a second.
        host.RunFrames(120);
        Assert.Equal("Wordmark", host.ActiveScene.Name);
        // 120 + 119 frames stop one short of the four seconds, so the single frame after it pins
        // the change to frame 240.
        host.RunFrames(119);
        Assert.Equal("Wordmark", host.ActiveScene.Name);
        host.RunFrames(1);
        Assert.Equal("Game", host.ActiveScene.Name);

        GameInstance instance = GameInstance.Instance!;
        var screen = Assert.IsType<ProgressLoadingScreen>(instance.LoadingScreenMgr);
        Assert.True(host.Input.TouchTrackingEnabled, "the game scene listens for gestures");
        GameInstance.LoadScene("Game");
        // After 30 frames the loading screen must still cover the reload; 120 more are enough for
        // the load to end and the screen to go.
        host.RunFrames(30);
        Assert.True(screen.Background.Visible);
        host.RunFrames(120);
        Assert.Null(instance.SceneLoading);
        Assert.False(screen.Background.Visible);
        Assert.Same(instance, GameInstance.Instance);
        // The reloaded scene brings a game instance of its own, so this checks that the first one
        // lives on and no second stays beside it.
        Assert.Single(host.FindAll<GameInstance>());
        Assert.Empty(w.Problems());
    }

    [Fact]
    public void Damaged_copies_of_the_games_assets_never_crash_or_hang_the_loader() => AssetFuzz.Run(Folder(), GameComponents.Catalog);
}
