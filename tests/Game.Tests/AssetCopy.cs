namespace PeepRush.Game.Tests;

/// <summary>A copy of the game's asset folder in a temporary folder, for a test that changes the game's data; deleted on dispose.</summary>
internal sealed class AssetCopy : IDisposable
{
    public AssetCopy()
    {
        Folder = Path.Combine(Path.GetTempPath(), "peeprush-assets-" + Guid.NewGuid().ToString("N"));
        string from = GameScene.Folder();
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(Folder, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Folder { get; }

    public string Read(string path) => File.ReadAllText(Path.Combine(Folder, path));

    public void Write(string path, string text) => File.WriteAllText(Path.Combine(Folder, path), text);

    /// <summary>Replaces <paramref name="what"/> with <paramref name="with"/> in a file; the text must be there.</summary>
    public void Replace(string path, string what, string with)
    {
        string text = Read(path);
        Assert.Contains(what, text, StringComparison.Ordinal);
        Write(path, text.Replace(what, with, StringComparison.Ordinal));
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
