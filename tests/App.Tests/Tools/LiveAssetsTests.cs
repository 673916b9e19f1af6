/*
 * Edits a temporary copy of the game's assets and checks what a running game and the folder
 * watcher make of it. One test plays to the second level, then calls LiveAssets.Reload itself
 * after a faulty edit and again after a sound one. The other uses AssetWatcher alone and measures
 * when a save is reported.
 */
using System.Diagnostics;
using PeepRush.App.Autoplay;
using PeepRush.App.Tools;
using Tallowind.Platform;
using Tallowind.Platform.Rendering;

namespace PeepRush.App.Tests.Tools;

/// <summary>Editing the game's files while it runs: a sound edit reloads the scene on the same level, a faulty one keeps the last good scene.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class LiveAssetsTests : IDisposable
{
    private const string Ground = "templates/tiles/Ground.template.json";
    private readonly string folder = Directory.CreateTempSubdirectory("peeprush-live-").FullName;

    public LiveAssetsTests()
    {
        DirectoryInfo source = new(Tallowind.Platform.SceneFiles.DiskAssetStore.FindGameAssets()!.Root);
        foreach (FileInfo f in source.EnumerateFiles("*", SearchOption.AllDirectories))
        {
            // The relative path keeps the folder layout, which the assets' own paths depend on.
            string to = Path.Combine(folder, Path.GetRelativePath(source.FullName, f.FullName));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            f.CopyTo(to);
        }
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private void Edit(string from, string to)
    {
        string path = Path.Combine(folder, Ground);
        string text = File.ReadAllText(path);
        // Without a match Replace would write the file back unchanged, and the test would wait for
        // an edit that never happened.
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
    }

    /// <summary>
    /// Looks the kerb up afresh on each call, because a reload replaces the object and an older
    /// reference goes dead.
    /// </summary>
    private static MeshRenderer Kerb(Host host) => host.FindAll<MeshRenderer>().First(r => r.SceneObject.Name == "Kerb Left");

    [Fact]
    public void A_faulty_edit_keeps_the_last_good_scene_and_the_fix_reloads_it_on_the_level_reached()
    {
        using var world = new TestWorld();
        SharedRandom.Seed(1);
        Host host = world.Host;
        // The copied data must be installed before LoadScene, so that the scene is built from the
        // files this test edits.
        GameData.Open(folder, out List<string> faults)!.Install(host);
        Assert.Empty(faults);
        host.Input.Backend = new AutoPlayer(host);
        using LiveAssets live = LiveAssets.Watch(folder, seed: 1);
        host.LoadScene("Game");
        // the built-in player wins level 1 and goes on to level 2
        for (int i = 0; i < 3000 && LevelStarter.ReachedLevel == 0; i++) world.Frame();
        // Levels count from 0 here, so 1 is the second level. This also fails the test if the loop
        // ran out of its 3000 frames.
        Assert.Equal(1, LevelStarter.ReachedLevel);
        MeshRenderer kerb = Kerb(host);

        Edit("\"scale\": [6, 0.2, 10]", "\"scale\": [6, \"thin\", 10]");
        (_, _, string error) = ConsoleCapture.Run(() => { live.Reload(host); return 0; });
        world.Frame();

        Assert.Contains($"{Ground}:9:61: Ground/Floor transform.scale: expected a finite number", Assert.Single(live.Faults!));
        Assert.Contains(":9:61:", error);
        Assert.True(kerb.Exists(), "the last good scene was torn down");
        // The same instance shows that the scene was left alone, not rebuilt to look alike.
        Assert.Same(kerb, Kerb(host));

        Edit("\"scale\": [6, \"thin\", 10]", "\"scale\": [6, 0.2, 10]");
        Edit("#E25C45FF", "#2F6BFFFF");
        ConsoleCapture.Run(() => { live.Reload(host); return 0; });
        world.Frame(2);

        Assert.Null(live.Faults);
        Assert.False(kerb.Exists());
        // The hex pairs are channels out of 255: 2F is 47, 6B is 107 and FF gives 1.
        Assert.Equal(new Color(0x2F / 255f, 0x6B / 255f, 1f, 1f), Kerb(host).Color);
        Assert.Equal(1, LevelStarter.ReachedLevel);
    }

    [Fact]
    public void A_saved_file_is_reported_once_after_the_folder_has_been_quiet_and_within_a_second()
    {
        using var watcher = new AssetWatcher(folder);
        var clock = Stopwatch.StartNew();
        Edit("#E25C45FF", "#2F6BFFFF");

        // Asked straight after the write, before the quiet time can have passed.
        bool early = watcher.TakeChange();
        while (!watcher.TakeChange() && clock.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(10);
        TimeSpan seen = clock.Elapsed;

        Assert.False(early, "reported before the folder was quiet");
        // The clock starts before the edit, so the time measured cannot come out shorter than the
        // real wait.
        Assert.InRange(seen, AssetWatcher.Quiet, TimeSpan.FromSeconds(1));
        // Twice the quiet time leaves room for a second report to show up.
        Thread.Sleep(AssetWatcher.Quiet * 2);
        Assert.False(watcher.TakeChange(), "one save was reported twice");
    }
}
