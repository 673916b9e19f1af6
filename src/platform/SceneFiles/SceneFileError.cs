namespace Tallowind.Platform.SceneFiles;

/// <summary>Where in which file a message points.</summary>
public readonly record struct ErrorPlace(JsonSource Source, int Offset)
{
    public static ErrorPlace Of(JsonNode node) => new(node.Source, node.Offset);
    public static ErrorPlace OfName(JsonProperty property, JsonNode owner) => new(owner.Source, property.NameOffset);
}

/// <summary>
/// One fault of a scene, template or project file. It reads
/// <c>FILE:LINE:COLUMN: OBJECT-PATH COMPONENT.FIELD: what was expected, what was found</c>,
/// leaving out the parts that do not apply.
/// </summary>
public sealed record SceneFileError(string File, int Line, int Column, string ObjectPath, string Component, string Field, string Message)
{
    /// <summary>How many faults this line stands for: 1, or the count of those left unlisted past a file's cap.</summary>
    public int Count { get; init; } = 1;

    public override string ToString()
    {
        string member = Component.Length > 0 ? (Field.Length > 0 ? Component + "." + Field : Component) : Field;
        string subject = ObjectPath.Length > 0 && member.Length > 0 ? ObjectPath + " " + member : ObjectPath + member;
        return subject.Length > 0 ? $"{File}:{Line}:{Column}: {subject}: {Message}" : $"{File}:{Line}:{Column}: {Message}";
    }
}

/// <summary>
/// Collects the faults found while reading files. A fault is kept once, however often a template that holds it is
/// used. Past <see cref="MaxFaults"/> the rest are only counted, and one last fault says how many more there are.
/// </summary>
public sealed class ErrorSink
{
    public const int MaxFaults = 1000;

    private readonly List<SceneFileError> errors = new();
    private readonly HashSet<(string, int, string)> seen = new();
    private ErrorPlace firstOmitted;
    private int omitted;

    public IReadOnlyList<SceneFileError> Errors => omitted == 0 ? errors : [.. errors, Omitted()];

    public void Add(ErrorPlace place, string message, string objectPath = "", string component = "", string field = "")
    {
        string text = objectPath + "|" + component + "|" + field + "|" + message;
        if (!seen.Add((place.Source.DisplayName, place.Offset, text))) return;
        if (errors.Count >= MaxFaults)
        {
            if (omitted++ == 0) firstOmitted = place;
            return;
        }
        (int line, int column) = place.Source.PositionOf(place.Offset);
        errors.Add(new SceneFileError(place.Source.DisplayName, line, column, objectPath, component, field, message));
    }

    private SceneFileError Omitted()
    {
        (int line, int column) = firstOmitted.Source.PositionOf(firstOmitted.Offset);
        return new SceneFileError(firstOmitted.Source.DisplayName, line, column, "", "", "",
            $"and {omitted} more fault{(omitted == 1 ? "" : "s")} from here on, not listed (mend these first)")
        { Count = omitted };
    }

    /// <summary>The faults in file order: by file name, then line, then column.</summary>
    public List<SceneFileError> Sorted() => InFileOrder(Errors);

    /// <summary>A copy of <paramref name="faults"/> without repeats, by file name, then line, then column.</summary>
    public static List<SceneFileError> InFileOrder(IEnumerable<SceneFileError> faults)
    {
        List<SceneFileError> sorted = faults.Distinct().ToList();
        sorted.Sort(static (a, b) =>
        {
            int c = string.CompareOrdinal(a.File, b.File);
            if (c == 0) c = a.Line.CompareTo(b.Line);
            if (c == 0) c = a.Column.CompareTo(b.Column);
            return c;
        });
        return sorted;
    }
}

/// <summary>Thrown when a scene or template is asked for whose files have faults; it carries every one of them.</summary>
public sealed class SceneFileException(IReadOnlyList<SceneFileError> errors)
    : Exception(errors.Count == 1 ? errors[0].ToString() : $"{errors.Count} faults in the scene files:{Environment.NewLine}{string.Join(Environment.NewLine, errors)}")
{
    public IReadOnlyList<SceneFileError> Errors { get; } = errors;
}
