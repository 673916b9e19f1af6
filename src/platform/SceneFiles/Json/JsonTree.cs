using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tallowind.Platform.SceneFiles;

public enum JsonKind { Object, Array, String, Number, True, False, Null }

/// <summary>
/// One value of a scene file, with the byte offset where it starts, so every message can name its
/// line and column. The document readers of System.Text.Json keep no positions, hence this small tree.
/// </summary>
public sealed class JsonNode
{
    private static readonly IReadOnlyList<JsonProperty> noProperties = Array.Empty<JsonProperty>();
    private static readonly IReadOnlyList<JsonNode> noItems = Array.Empty<JsonNode>();

    internal JsonNode(JsonSource source, JsonKind kind, int offset, string? text = null)
    {
        Source = source;
        Kind = kind;
        Offset = offset;
        Text = text;
    }

    public JsonSource Source { get; }
    public JsonKind Kind { get; }
    public int Offset { get; }

    /// <summary>The string's value, or a number's text as written.</summary>
    public string? Text { get; }

    internal List<JsonProperty>? properties;
    internal List<JsonNode>? items;

    public IReadOnlyList<JsonProperty> Properties => properties ?? noProperties;
    public IReadOnlyList<JsonNode> Items => items ?? noItems;

    public bool IsNull => Kind == JsonKind.Null;

    public JsonProperty? Find(string name)
    {
        if (properties is null) return null;
        foreach (JsonProperty p in properties) if (p.Name == name) return p;
        return null;
    }

    public JsonNode? Get(string name) => Find(name)?.Value;

    public bool TryGetDouble(out double value)
    {
        value = 0;
        return Kind == JsonKind.Number && double.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    public bool TryGetLong(out long value)
    {
        value = 0;
        return Kind == JsonKind.Number && long.TryParse(Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>How the value reads in a message: strings quoted, containers by kind, long text cut short.</summary>
    public string Describe() => Kind switch
    {
        JsonKind.String => "\"" + Shorten(Text!) + "\"",
        JsonKind.Number => Text!,
        JsonKind.True => "true",
        JsonKind.False => "false",
        JsonKind.Null => "null",
        JsonKind.Array => Items.Count == 0 ? "an empty list" : $"a list of {Items.Count}",
        _ => "an object",
    };

    private static string Shorten(string s) => Printable(s.Length <= 40 ? s : s[..37] + "...");

    /// <summary>A text from a file, quoted for a message.</summary>
    internal static string Quote(string s) => "\"" + Printable(s) + "\"";

    // A control character written into a message would act on the terminal; it is shown as its escape.
    private static string Printable(string s)
    {
        if (!s.Any(char.IsControl)) return s;
        var b = new StringBuilder(s.Length + 8);
        foreach (char c in s) b.Append(char.IsControl(c) ? $"\\u{(int)c:X4}" : c);
        return b.ToString();
    }
}

public sealed record JsonProperty(string Name, int NameOffset, JsonNode Value);

/// <summary>A file's text as read: its display name, its bytes, and the line table for turning offsets into positions.</summary>
public sealed class JsonSource
{
    public const int MaxDepth = 64;
    private const string CutShort = "(is it cut short?)";

    private readonly byte[] bytes;
    private readonly int textStart;
    private int[]? lineStarts, readerLineStarts;
    // The last position asked for: faults come in file order, so the next is counted on from here, not from its line's start.
    private int lastOffset = -1, lastLine, lastColumn;

    public JsonSource(string displayName, byte[] bytes)
    {
        DisplayName = displayName;
        this.bytes = bytes;
        textStart = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
    }

    public string DisplayName { get; }

    public int Length => bytes.Length;

    /// <summary>1-based line and column (in characters) of a byte offset. Lines end at LF, CR LF or a lone CR; a byte order mark takes no column.</summary>
    public (int Line, int Column) PositionOf(int offset)
    {
        int[] starts = lineStarts ??= ComputeLineStarts(bytes, lfOnly: false);
        offset = Math.Clamp(offset, textStart, Math.Max(textStart, bytes.Length));
        int line = Array.BinarySearch(starts, offset);
        if (line < 0) line = ~line - 1;
        int from = Math.Max(starts[line], textStart);
        int column = 1;
        if (lastOffset >= from && lastOffset <= offset && lastLine == line)
        {
            from = lastOffset;
            column = lastColumn;
        }
        for (int i = from; i < offset; i++)
            if ((bytes[i] & 0xC0) != 0x80) column++; // count characters, not UTF-8 continuation bytes
        (lastOffset, lastLine, lastColumn) = (offset, line, column);
        return (line + 1, column);
    }

    /// <summary>The byte offset of a position as the JSON reader counts it: its lines end at LF only.</summary>
    internal int OffsetOf(long line0, long bytePositionInLine)
    {
        int[] starts = readerLineStarts ??= ComputeLineStarts(bytes, lfOnly: true);
        if (line0 < 0 || line0 >= starts.Length) return bytes.Length;
        int lineStart = line0 == 0 ? textStart : starts[line0];
        return (int)Math.Min(bytes.Length, lineStart + Math.Max(0, bytePositionInLine));
    }

    private static int[] ComputeLineStarts(byte[] data, bool lfOnly)
    {
        var starts = new List<int> { 0 };
        for (int i = 0; i < data.Length; i++)
        {
            if (data[i] == (byte)'\n') starts.Add(i + 1);
            else if (!lfOnly && data[i] == (byte)'\r' && (i + 1 == data.Length || data[i + 1] != (byte)'\n')) starts.Add(i + 1);
        }
        return starts.ToArray();
    }

    /// <summary>Reads the whole text as one JSON value (comments and trailing commas allowed); null with an error when it is not.</summary>
    public JsonNode? Parse(ErrorSink errors)
    {
        ReadOnlySpan<byte> data = bytes;
        int start = textStart;
        if (data[start..].IndexOfAnyExcept(" \t\r\n"u8) < 0)
        {
            errors.Add(new ErrorPlace(this, start), "expected a JSON value, found an empty file");
            return null;
        }
        var options = new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = MaxDepth };
        var reader = new Utf8JsonReader(data[start..], options);
        bool rootRead = false;
        try
        {
            if (!reader.Read())
            {
                errors.Add(new ErrorPlace(this, start), "expected a JSON value, found only comments");
                return null;
            }
            JsonNode root = ReadValue(ref reader, start, errors);
            rootRead = true;
            if (reader.Read()) // anything after the root value is reported by the reader itself
                errors.Add(new ErrorPlace(this, start + (int)reader.TokenStartIndex), "expected the end of the file after the top-level value");
            return root;
        }
        catch (JsonException e)
        {
            int offset = e.LineNumber is long line ? OffsetOf(line, e.BytePositionInLine ?? 0) : start + (int)reader.BytesConsumed;
            string message = rootRead
                ? "expected the end of the file after the top-level value, found more (a second value or a closing bracket too many?)"
                : DescribeSyntaxError(e, offset);
            // A file cut short is placed where it ends.
            errors.Add(new ErrorPlace(this, message.EndsWith(CutShort, StringComparison.Ordinal) ? bytes.Length : offset), message);
            return null;
        }
        catch (InvalidOperationException)
        {
            // Strings whose bytes are not valid UTF-8 cannot be turned into text.
            errors.Add(new ErrorPlace(this, start + (int)reader.TokenStartIndex), "expected text in UTF-8, found invalid bytes in a string");
            return null;
        }
    }

    private string DescribeSyntaxError(JsonException e, int offset)
    {
        string message = e.Message;
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0) message = message[..cut];
        message = message.TrimEnd('.', ' ');
        if (message.Contains("maximum configured depth", StringComparison.Ordinal))
            return $"expected values nested at most {MaxDepth} levels deep, found deeper nesting";
        if (offset >= bytes.Length || message.Contains("end of data", StringComparison.OrdinalIgnoreCase) || message.Contains("depth to be zero", StringComparison.Ordinal))
            return "expected more JSON, found the end of the file " + CutShort;
        return "expected valid JSON, found an error: " + message;
    }

    private JsonNode ReadValue(ref Utf8JsonReader reader, int start, ErrorSink errors)
    {
        int offset = start + (int)reader.TokenStartIndex;
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                {
                    var node = new JsonNode(this, JsonKind.Object, offset) { properties = new List<JsonProperty>() };
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                    {
                        int nameOffset = start + (int)reader.TokenStartIndex;
                        string name = reader.GetString()!;
                        reader.Read();
                        JsonNode value = ReadValue(ref reader, start, errors);
                        if (node.Find(name) is not null)
                            errors.Add(new ErrorPlace(this, nameOffset), $"expected each key once in an object, found \"{name}\" twice");
                        else
                            node.properties.Add(new JsonProperty(name, nameOffset, value));
                    }
                    return node;
                }
            case JsonTokenType.StartArray:
                {
                    var node = new JsonNode(this, JsonKind.Array, offset) { items = new List<JsonNode>() };
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                        node.items.Add(ReadValue(ref reader, start, errors));
                    return node;
                }
            case JsonTokenType.String:
                return new JsonNode(this, JsonKind.String, offset, reader.GetString());
            case JsonTokenType.Number:
                return new JsonNode(this, JsonKind.Number, offset, Encoding.UTF8.GetString(reader.ValueSpan));
            case JsonTokenType.True:
                return new JsonNode(this, JsonKind.True, offset);
            case JsonTokenType.False:
                return new JsonNode(this, JsonKind.False, offset);
            default:
                return new JsonNode(this, JsonKind.Null, offset);
        }
    }
}
