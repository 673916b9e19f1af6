using Tallowind.Platform;
using Tallowind.Platform.SceneFiles;

namespace Tallowind.Testing;

/// <summary>
/// Random byte flips, cut-offs and deleted stretches of the files of an asset folder: the loader must
/// report faults and never throw or hang, and whatever it passes as sound must build. Shared by the host's
/// tests (their own fixture folder) and the app's (the game's assets, which name every layer's components).
/// </summary>
internal static class AssetFuzz
{
    public const int Cases = 1500;

    public static void Run(string root, ComponentCatalog catalog)
    {
        var original = new DiskAssetStore(root);
        string[] paths = [AssetStore.ProjectFileName, .. original.List(SceneAssets.SceneFolder, SceneAssets.SceneSuffix), .. original.List(SceneAssets.TemplateFolder, SceneAssets.TemplateSuffix)];
        Assert.Empty(SceneAssets.Open(original, catalog).CheckAll());

        var random = new Random(20261223);
        TimeSpan start = ThreadTime.Now();
        int faulty = 0, built = 0;
        for (int i = 0; i < Cases; i++)
        {
            var store = new MemoryAssetStore();
            foreach (string p in paths) store.Add(p, original.Read(p));
            string victim = paths[random.Next(paths.Length)];
            store.Add(victim, Damage(original.Read(victim), random));

            SceneAssets assets = SceneAssets.Open(store, catalog);
            IReadOnlyList<SceneFileError> errors = assets.CheckAll();
            Assert.All(errors, e => Assert.False(string.IsNullOrWhiteSpace(e.Message)));
            if (errors.Count > 0) { faulty++; continue; }

            using var host = new Host();
            host.Log.Output = null;
            assets.Install(host);
            foreach (string scene in assets.Project.SceneNames) host.LoadScene(scene);
            host.RunFrames(2);
            built++;
        }
        TimeSpan used = ThreadTime.Now() - start;
        Assert.True(used < TimeSpan.FromSeconds(60), $"{Cases} damaged loads took {used} of processor time");
        Assert.True(faulty > Cases / 3, $"only {faulty} of {Cases} damaged sets were found faulty, {built} built");
    }

    private static byte[] Damage(byte[] bytes, Random random)
    {
        var data = (byte[])bytes.Clone();
        switch (random.Next(4))
        {
            case 0:
                return data[..random.Next(data.Length)];
            case 1:
                int flips = 1 + random.Next(4);
                for (int i = 0; i < flips; i++) data[random.Next(data.Length)] ^= (byte)(1 << random.Next(8));
                return data;
            case 2:
                int start = random.Next(data.Length), length = Math.Min(data.Length - start, 1 + random.Next(40));
                return [.. data[..start], .. data[(start + length)..]];
            default:
                // a JSON-ish character in a random place: quotes, brackets, commas and digits break structure most
                const string tokens = "\"{}[],:0-#@/.";
                data[random.Next(data.Length)] = (byte)tokens[random.Next(tokens.Length)];
                return data;
        }
    }
}
