using System.Globalization;
using System.Text.Json;

/// <summary>
/// One report to the publisher: a game's start or finish, as one JSON object with the same keys every
/// time (time, kind, level, outcome, score, session, properties; null where a report has no value).
/// </summary>
public readonly record struct PlumtideReport(
    DateTime Time, string Kind, string? LevelNumber, bool? LevelComplete, float? Score, string SessionId,
    IReadOnlyDictionary<string, object?>? Properties)
{
    public const string GAME_STARTED = "game_started";
    public const string GAME_FINISHED = "game_finished";

    /// <summary>"win", "lose", or null for a start.</summary>
    public string? Outcome => LevelComplete switch { true => "win", false => "lose", null => null };

    public void WriteTo(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteString("time", Time);
        json.WriteString("kind", Kind);
        json.WriteString("level", LevelNumber);
        json.WriteString("outcome", Outcome);
        json.WritePropertyName("score");
        WriteNumber(json, Score);
        json.WriteString("session", SessionId);
        json.WritePropertyName("properties");
        if (Properties is null) json.WriteNullValue();
        else
        {
            json.WriteStartObject();
            foreach (KeyValuePair<string, object?> p in Properties)
            {
                json.WritePropertyName(p.Key);
                WriteValue(json, p.Value);
            }
            json.WriteEndObject();
        }
        json.WriteEndObject();
    }

    // JSON has no infinities or NaN: such a number is written as null rather than failing the whole line.
    private static void WriteNumber(Utf8JsonWriter json, double? value)
    {
        if (value is double v && double.IsFinite(v)) json.WriteNumberValue(v);
        else json.WriteNullValue();
    }

    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case string s: json.WriteStringValue(s); break;
            case bool b: json.WriteBooleanValue(b); break;
            case int or long or short or byte or uint or ulong or ushort or sbyte or decimal:
                json.WriteRawValue(Convert.ToString(value, CultureInfo.InvariantCulture)!); break;
            case float f: WriteNumber(json, f); break;
            case double d: WriteNumber(json, d); break;
            default: json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}
