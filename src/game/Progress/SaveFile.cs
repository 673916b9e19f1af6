using System.Globalization;
using System.Text;
using System.Text.Json;

/// <summary>
/// The save file <c>save.json</c> of a profile folder. Reading never throws: a file that cannot be read
/// (cut short, not JSON, broken, from a newer version) is moved aside as <c>save.json.bad-TIME</c> and the
/// read says so, and the game starts fresh. Writing goes to a temporary file that is flushed to disk and then
/// renamed over the save, so the save on disk is always a whole one; a failed write leaves it as it was.
/// </summary>
public sealed class SaveFile
{
    public const string FILE_NAME = "save.json";
    private const string BAD_SUFFIX = ".bad-";

    private static readonly JsonSerializerOptions json = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        RespectNullableAnnotations = true,
    };

    private readonly Func<DateTime> clock;

    public SaveFile(string folder, Func<DateTime>? clock = null)
    {
        Folder = folder;
        Path = System.IO.Path.Combine(folder, FILE_NAME);
        this.clock = clock ?? (() => DateTime.UtcNow);
    }

    public string Folder { get; }

    /// <summary>Where the save is kept.</summary>
    public string Path { get; }

    /// <summary>The player's own profile folder: <c>peeprush</c> in the user's data folder for applications.</summary>
    public static string DefaultFolder() =>
        System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "peeprush");

    /// <summary>
    /// Reads the save. Null data with a null notice: there is none yet. Null data with a notice: there was one
    /// that could not be read, and the notice says what and where it was moved (or why it could not be).
    /// <paramref name="canWrite"/> is false when a bad save could not be moved aside, so that no write replaces it.
    /// </summary>
    public SaveData? Read(out string? notice, out bool canWrite)
    {
        notice = null;
        canWrite = true;
        string text;
        try
        {
            if (!File.Exists(Path)) return null;
            text = File.ReadAllText(Path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable now is not proof that it is bad: leave it where it is, and write nothing over it.
            canWrite = false;
            notice = $"The saved progress in {Path} could not be read ({e.Message}); this game starts fresh and will not be saved.";
            return null;
        }
        string? fault = Check(text, out SaveData? data);
        if (fault is null) return data;
        string? movedTo = MoveAside(out string? moveFailure);
        canWrite = movedTo is not null;
        notice = movedTo is not null
            ? $"The saved progress in {Path} could not be read ({fault}); it was kept as {movedTo} and the game starts fresh."
            : $"The saved progress in {Path} could not be read ({fault}) nor moved aside ({moveFailure}); the game starts fresh and will not be saved.";
        return null;
    }

    /// <summary>What is wrong with <paramref name="text"/> as a save, or null with the data it holds.</summary>
    public static string? Check(string text, out SaveData? data)
    {
        data = null;
        if (string.IsNullOrWhiteSpace(text)) return "the file is empty";
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return $"expected a JSON object, found {root.ValueKind.ToString().ToLowerInvariant()}";
            if (!root.TryGetProperty("version", out JsonElement v) || !v.TryGetInt32(out int version)) return "it has no version number";
            if (version > SaveData.CURRENT_VERSION) return $"it is of version {version}, written by a newer Peep Rush than this one (version {SaveData.CURRENT_VERSION})";
            if (version < 1) return $"its version {version} is not one Peep Rush writes";
            data = root.Deserialize<SaveData>(json);
        }
        catch (JsonException e)
        {
            return "it is not whole, well-formed JSON: " + e.Message;
        }
        if (data is null) return "it holds null";
        return data.Fault() is string fault ? fault : null;
    }

    /// <summary>Writes <paramref name="data"/> in full, or leaves the save as it was; null when written, else why not.</summary>
    public string? Write(SaveData data)
    {
        string temp = Path + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(data, json);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, Path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            TryDelete(temp);
            return e.Message;
        }
    }

    /// <summary>The name a bad save is given: its own name, ".bad-" and the time, made unique so no earlier one is replaced.</summary>
    private string? MoveAside(out string? failure)
    {
        failure = null;
        string stamp = clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = Path + BAD_SUFFIX + stamp;
        try
        {
            for (int n = 1; File.Exists(target) || Directory.Exists(target); n++) target = $"{Path}{BAD_SUFFIX}{stamp}-{n}";
            File.Move(Path, target, overwrite: false);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return null;
        }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
