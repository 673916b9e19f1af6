namespace Tallowind.Platform.SceneFiles;

/// <summary>
/// Where the asset files come from: a folder on disk, or (in tests) files held in memory. Paths are
/// relative to the asset root and use '/'.
/// </summary>
public abstract class AssetStore
{
    public const string ProjectFileName = "project.json";

    /// <summary>How a file is named in messages.</summary>
    public abstract string DisplayPath(string path);

    public abstract bool Exists(string path);

    public abstract long SizeOf(string path);

    public abstract byte[] Read(string path);

    /// <summary>Every file under <paramref name="folder"/> (recursively) whose name ends in <paramref name="suffix"/>, in ordinal order.</summary>
    public abstract IReadOnlyList<string> List(string folder, string suffix);
}

/// <summary>The asset files of a folder on disk.</summary>
public sealed class DiskAssetStore : AssetStore
{
    private readonly string root;
    private readonly string display;

    /// <param name="root">The asset folder.</param>
    /// <param name="displayRoot">How the folder is named in messages; the given path by default.</param>
    public DiskAssetStore(string root, string? displayRoot = null)
    {
        this.root = Path.GetFullPath(root);
        display = (displayRoot ?? root).Replace('\\', '/').TrimEnd('/');
    }

    public string Root => root;

    public override string DisplayPath(string path) => display.Length == 0 ? path : display + "/" + path;

    // A name from a file may hold anything; one with a NUL or another control character names no file.
    public override bool Exists(string path) => !HasControlCharacter(path) && Inside(path) && File.Exists(Full(path));

    // A link's own size is that of the name it holds; what counts is the file it leads to.
    public override long SizeOf(string path)
    {
        var file = new FileInfo(Full(path));
        if (file.LinkTarget is not null && file.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target) file = target;
        return file.Length;
    }

    /// <summary>
    /// Reads no more than the size the file system reports. Pipes and devices report none, so they read as empty
    /// and are never opened: opening a pipe would wait for a writer, and a device may never end.
    /// </summary>
    public override byte[] Read(string path)
    {
        long size = SizeOf(path);
        if (size == 0) return [];
        using var stream = new FileStream(Full(path), FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var bytes = new byte[size];
        int read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        return read == bytes.Length ? bytes : bytes[..read];
    }

    public override IReadOnlyList<string> List(string folder, string suffix)
    {
        string dir = Full(folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        var found = new List<string>();
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseSensitive };
        foreach (string f in Directory.EnumerateFiles(dir, "*" + suffix, options))
            found.Add(Path.GetRelativePath(root, f).Replace('\\', '/'));
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    private static bool HasControlCharacter(string path)
    {
        foreach (char c in path) if (char.IsControl(c)) return true;
        return false;
    }

    private string Full(string path) => Path.Combine(root, path);

    // A name from a file never reaches outside the asset folder.
    private bool Inside(string path)
    {
        string full = Path.GetFullPath(Full(path));
        return full.StartsWith(root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>
    /// The game's asset folder: an <c>assets</c> folder holding a project file, looked for from the
    /// working folder upwards, then from the program's folder upwards. Null when there is none.
    /// </summary>
    public static DiskAssetStore? FindGameAssets()
    {
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (DirectoryInfo? d = new(start); d is not null; d = d.Parent)
            {
                string candidate = Path.Combine(d.FullName, "assets");
                if (File.Exists(Path.Combine(candidate, ProjectFileName)))
                    return new DiskAssetStore(candidate, Path.GetRelativePath(Directory.GetCurrentDirectory(), candidate));
            }
        }
        return null;
    }
}

/// <summary>Asset files held in memory, for tests and tools that check text before it is written.</summary>
public sealed class MemoryAssetStore : AssetStore
{
    private readonly SortedDictionary<string, byte[]> files = new(StringComparer.Ordinal);

    public MemoryAssetStore Add(string path, string text) => Add(path, System.Text.Encoding.UTF8.GetBytes(text));

    public MemoryAssetStore Add(string path, byte[] bytes)
    {
        files[path] = bytes;
        return this;
    }

    public override string DisplayPath(string path) => path;

    public override bool Exists(string path) => files.ContainsKey(path);

    public override long SizeOf(string path) => files[path].LongLength;

    public override byte[] Read(string path) => files[path];

    public override IReadOnlyList<string> List(string folder, string suffix)
    {
        var found = new List<string>();
        string prefix = folder.TrimEnd('/') + "/";
        foreach (string f in files.Keys)
            if (f.StartsWith(prefix, StringComparison.Ordinal) && f.EndsWith(suffix, StringComparison.Ordinal)) found.Add(f);
        return found;
    }
}
