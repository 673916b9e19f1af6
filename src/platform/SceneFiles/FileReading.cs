namespace Tallowind.Platform.SceneFiles;

/// <summary>Reads one asset file into a positioned JSON tree, refusing what is too large to be a scene file.</summary>
internal static class FileReading
{
    public const long MaxFileBytes = 16L * 1024 * 1024;

    public static JsonNode? ReadJson(AssetStore store, string path, ErrorSink errors)
    {
        var nowhere = new JsonSource(store.DisplayPath(path), []);
        if (!store.Exists(path))
        {
            errors.Add(new ErrorPlace(nowhere, 0), "expected a file here, found none");
            return null;
        }
        long size = store.SizeOf(path);
        if (size > MaxFileBytes)
        {
            errors.Add(new ErrorPlace(nowhere, 0), $"expected a file of at most 16 MiB, found {size} bytes");
            return null;
        }
        return new JsonSource(store.DisplayPath(path), store.Read(path)).Parse(errors);
    }
}
