using System.Text.Json;

/// <summary>
/// Reads a file of analytics reports back, one JSON object a line. A crash can cut the file off in its
/// last line; that torn line is skipped. Any other line that is not a JSON object is a fault of the file.
/// </summary>
public static class PlumtideLog
{
    public static List<JsonElement> Read(string path)
    {
        using var reader = new StreamReader(path);
        return Read(reader, path);
    }

    public static List<JsonElement> Read(TextReader reader, string name)
    {
        string text = reader.ReadToEnd();
        var reports = new List<JsonElement>();
        string[] lines = text.Split('\n');
        // Text ending in a newline leaves an empty last piece; otherwise the last piece is a line that was cut off or never finished.
        int complete = lines.Length - 1;
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            bool last = i == complete;
            if (line.Length == 0 && last) break;
            if (TryParseObject(line, out JsonElement report)) reports.Add(report);
            else if (!last) throw new FormatException($"{name}:{i + 1}: expected one JSON object on the line");
        }
        return reports;
    }

    private static bool TryParseObject(string line, out JsonElement report)
    {
        report = default;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            report = doc.RootElement.Clone();
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
