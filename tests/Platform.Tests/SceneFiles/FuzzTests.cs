using System.Diagnostics;
using System.Runtime.CompilerServices;
using Tallowind.Platform.SceneFiles;

namespace Tallowind.Platform.Tests.SceneFiles;

/// <summary>
/// Random byte flips, cut-offs and deleted stretches of real asset files: the loader must report faults
/// and never throw or hang, and whatever it passes as sound must build.
/// </summary>
public sealed class FuzzTests
{
    private static string Folder(string relative, [CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, relative));

    public static TheoryData<string, bool> Folders => new()
    {
        { "../../../assets", false },
        { "Example", true },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void Damaged_files_never_crash_or_hang_the_loader(string relative, bool testComponents)
    {
        string root = Folder(relative);
        ComponentCatalog catalog = testComponents ? FileAssets.Catalog : ComponentCatalog.Project;
        var original = new DiskAssetStore(root);
        string[] paths = [AssetStore.ProjectFileName, .. original.List(SceneAssets.SceneFolder, SceneAssets.SceneSuffix), .. original.List(SceneAssets.TemplateFolder, SceneAssets.TemplateSuffix)];
        Assert.Empty(SceneAssets.Open(original, catalog).CheckAll());

        var random = new Random(20261223);
        var clock = Stopwatch.StartNew();
        int faulty = 0, built = 0;
        for (int i = 0; i < 1500; i++)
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
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"1500 damaged loads took {clock.Elapsed}");
        Assert.True(faulty > 500, $"only {faulty} of 1500 damaged sets were found faulty, {built} built");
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
