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

    /// <summary>Cases run in shards side by side; each case draws from a generator seeded by its number, so the cases are the same on any number of cores.</summary>
    private const int Shards = 8;

    public static void Run(string root, ComponentCatalog catalog)
    {
        var original = new DiskAssetStore(root);
        string[] paths = [AssetStore.ProjectFileName, .. original.List(SceneAssets.SceneFolder, SceneAssets.SceneSuffix), .. original.List(SceneAssets.TemplateFolder, SceneAssets.TemplateSuffix)];
        Assert.Empty(SceneAssets.Open(original, catalog).CheckAll());
        var files = paths.ToDictionary(p => p, original.Read);

        var shards = new (int Faulty, int Built, TimeSpan Used)[Shards];
        Parallel.For(0, Shards, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(Shards, Environment.ProcessorCount) }, shard =>
        {
            // A shard runs on one thread from start to end, so its processor time is that thread's.
            TimeSpan start = ThreadTime.Now();
            int faulty = 0, built = 0;
            for (int i = shard; i < Cases; i += Shards)
            {
                if (RunCase(files, paths, catalog, new Random(20261223 + i))) built++;
                else faulty++;
            }
            shards[shard] = (faulty, built, ThreadTime.Now() - start);
        });

        TimeSpan used = TimeSpan.FromTicks(shards.Sum(s => s.Used.Ticks));
        int totalFaulty = shards.Sum(s => s.Faulty), totalBuilt = shards.Sum(s => s.Built);
        Assert.True(used < TimeSpan.FromSeconds(60), $"{Cases} damaged loads took {used} of processor time");
        Assert.True(totalFaulty > Cases / 3, $"only {totalFaulty} of {Cases} damaged sets were found faulty, {totalBuilt} built");
    }

    /// <summary>One damaged copy of the folder: false when the loader found it faulty, true when it passed and built.</summary>
    private static bool RunCase(Dictionary<string, byte[]> files, string[] paths, ComponentCatalog catalog, Random random)
    {
        var store = new MemoryAssetStore();
        foreach (string p in paths) store.Add(p, files[p]);
        string victim = paths[random.Next(paths.Length)];
        store.Add(victim, Damage(files[victim], random));

        SceneAssets assets = SceneAssets.Open(store, catalog);
        IReadOnlyList<SceneFileError> errors = assets.CheckAll();
        Assert.All(errors, e => Assert.False(string.IsNullOrWhiteSpace(e.Message)));
        if (errors.Count > 0) return false;

        using var host = new Host();
        host.Log.Output = null;
        assets.Install(host);
        foreach (string scene in assets.Project.SceneNames) host.LoadScene(scene);
        host.RunFrames(2);
        return true;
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
