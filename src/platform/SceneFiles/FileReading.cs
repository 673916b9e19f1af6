namespace Tallowind.Platform.SceneFiles;

/// <summary>
/// Reads one asset file into a positioned JSON tree, refusing what is too large to be a scene file. A file that
/// cannot be read (no permission, a loop of links) is one fault naming the file and the reason.
/// </summary>
internal static class FileReading
{
    public const long MaxFileBytes = 16L * 1024 * 1024;

    public static JsonNode? ReadJson(AssetStore store, string path, ErrorSink errors)
    {
        var nowhere = new JsonSource(store.DisplayPath(path), []);
        try
        {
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new ErrorPlace(nowhere, 0), $"expected a file that can be read, found an error: {e.Message}");
            return null;
        }
    }
}
