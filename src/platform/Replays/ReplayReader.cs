/*
 * Turns the text of a replay file into a Replay, or throws a ReplayFileException at the first
 * fault found. Read loads the lines and hands them to Parse, which takes the header from the first
 * line, then collects events until the end line and returns there. The nested LineReader checks
 * the fields and puts its current Line into its faults, so Parse must set Line before it checks a
 * line. Event frames may repeat but not fall, because ReplayInput walks the list once, forwards.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Tallowind.Platform.Input;

namespace Tallowind.Platform.Replays;

/// <summary>
/// Reads a replay file whole and checks every line before anything plays: a file of another format version,
/// recorded by other rules, cut short (no end line) or damaged anywhere is refused with its file and line.
/// </summary>
public static class ReplayReader
{
    public const int MaxScreenSide = 16384;

    /// <summary>Reads <paramref name="path"/>; <paramref name="rules"/> is the id of the rules this game plays by.</summary>
    public static Replay Read(string path, string rules)
    {
        string[] lines;
        try
        {
            // Throwing on invalid bytes makes damaged text fail here; the default decoder would
            // put replacement characters in, and those could pass inside a string.
            lines = File.ReadAllLines(path, new UTF8Encoding(false, throwOnInvalidBytes: true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            throw new ReplayFileException(path, 0, $"cannot be read ({e.Message})");
        }
        return Parse(path, lines, rules);
    }

    /// <summary>Reads the lines of a replay file named <paramref name="file"/> in messages.</summary>
    public static Replay Parse(string file, IReadOnlyList<string> lines, string rules)
    {
        if (lines.Count == 0 || lines.All(string.IsNullOrWhiteSpace)) throw new ReplayFileException(file, 0, "is empty: a replay starts with its header line");
        var reader = new LineReader(file);
        ReplayHeader header = reader.Header(lines[0], rules);

        var events = new List<ReplayEvent>();
        for (int i = 1; i < lines.Count; i++)
        {
            reader.Line = i + 1;
            // Blank lines are refused up to the end line and accepted only after it.
            if (string.IsNullOrWhiteSpace(lines[i])) throw reader.Fault("is blank; every line of a replay is one JSON object");
            using JsonDocument doc = reader.Parse(lines[i]);
            JsonElement o = doc.RootElement;
            // The end line is looked for first, so a line with "end" is never read as an event,
            // whatever else it holds.
            if (o.TryGetProperty("end", out JsonElement end))
            {
                int frames = reader.Int(end, "end", 0);
                // Events are already in frame order, so comparing the last one covers them all:
                // with a last event at frame 10, an end of 9 is refused and 10 passes.
                if (events.Count > 0 && events[^1].Frame > frames)
                    throw reader.Fault($"the run ends at frame {frames}, before its last event (frame {events[^1].Frame})");
                List<string> results = reader.Strings(o, "results");
                if (i + 1 < lines.Count && !lines.Skip(i + 1).All(string.IsNullOrWhiteSpace))
                    throw reader.Fault("the end line is followed by more lines");
                return new Replay(header, events, frames, results);
            }
            ReplayEvent e = reader.Event(o);
            // Equal frames pass, since several inputs can change in one frame: 5, 5, 7 is fine, 7,
            // 6 is not. ReplayInput stops at the first event still ahead, so an earlier frame
            // behind it would be applied late.
            if (events.Count > 0 && e.Frame < events[^1].Frame)
                throw reader.Fault($"frame {e.Frame} comes after frame {events[^1].Frame}; events are in frame order");
            events.Add(e);
        }
        // Reached only when no line held "end"; the fault names the last line.
        throw new ReplayFileException(file, lines.Count, "the file ends without its end line: the recording was cut short");
    }

    /// <summary>Reads one line at a time, every fault naming the file and the line.</summary>
    private sealed class LineReader(string file)
    {
        /// <summary>
        /// The property names that tell what an event changes. A name added here also needs a case
        /// in Event, or its lines end in the default fault.
        /// </summary>
        private static readonly string[] Kinds = ["key", "button", "pointer", "fingers", "tilt", "device", "connected", "screen"];

        public int Line { get; set; } = 1;

        public ReplayFileException Fault(string problem) => new(file, Line, problem);

        /// <summary>
        /// The caller owns the returned document and must dispose it. Its elements are unusable
        /// after that, so the other methods hand back plain strings, numbers and arrays, not
        /// elements.
        /// </summary>
        public JsonDocument Parse(string text)
        {
            JsonDocument doc;
            try
            {
                doc = JsonDocument.Parse(text);
            }
            catch (JsonException e)
            {
                throw Fault($"is not JSON ({e.Message})");
            }
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
            // The throw below means no caller receives the document, so it is disposed here.
            doc.Dispose();
            throw Fault("is not a JSON object");
        }

        public ReplayHeader Header(string text, string expectedRules)
        {
            using JsonDocument doc = Parse(text);
            JsonElement o = doc.RootElement;
            if (!o.TryGetProperty("replay", out JsonElement version) || version.ValueKind != JsonValueKind.Number)
                throw Fault("is not a replay: its first line has no \"replay\" version");
            // The version is checked before the other fields, so a file of another format is
            // reported as that and not as one with a missing field. The raw text is shown because
            // a version such as 1.5 has no whole-number value.
            if (!version.TryGetInt32(out int v) || v != ReplayWriter.FormatVersion)
                throw Fault($"is a replay of format version {version.GetRawText()}; this build reads version {ReplayWriter.FormatVersion}");
            string rules = String(o, "rules");
            if (rules != expectedRules) throw Fault($"was recorded by other rules of the game ('{rules}'; this build plays by '{expectedRules}'): record it again");
            int seed = o.TryGetProperty("seed", out JsonElement s) && s.TryGetInt32(out int n) ? n : throw Fault("\"seed\" must be a whole number");
            float step = Float(o, "step");
            if (!(step > 0 && step <= 1)) throw Fault($"\"step\" must be more than 0 and at most 1 second, got {step}");
            string scene = String(o, "scene");
            (int width, int height) = Screen(o);
            return new ReplayHeader(rules, seed, step, scene, width, height, Strings(o, "switches"));
        }

        /// <summary>
        /// Finds the one kind name the line holds, then reads the fields that kind needs. Frames
        /// start at 1, the first frame InputRecorder records. Properties with other names are
        /// ignored.
        /// </summary>
        public ReplayEvent Event(JsonElement o)
        {
            int frame = Int(o, "frame", 1);
            string? kind = null;
            foreach (string k in Kinds)
            {
                if (!o.TryGetProperty(k, out _)) continue;
                if (kind is not null) throw Fault($"has both \"{kind}\" and \"{k}\"; an event changes one thing");
                kind = k;
            }
            switch (kind)
            {
                case "key":
                    string name = String(o, "key");
                    // Enum.TryParse also takes numbers, so "3" could pass as the key with that
                    // value; the digit test refuses it, and IsDefined refuses values without a
                    // name. Reading name[0] is possible because String returns no empty text.
                    if (!Enum.TryParse(name, ignoreCase: false, out Key key) || !Enum.IsDefined(key) || char.IsDigit(name[0]))
                        throw Fault($"there is no key '{name}'");
                    return new ReplayEvent(frame, ReplayEventKind.Key, (int)key, Bool(o, "down"));
                case "button":
                    int button = Int(o, "button", 0);
                    // Int has already refused negative numbers, so only the upper end is left to
                    // check.
                    if (button >= InputState.MouseButtonCount) throw Fault($"\"button\" must be from 0 to {InputState.MouseButtonCount - 1}, got {button}");
                    return new ReplayEvent(frame, ReplayEventKind.Button, button, Bool(o, "down"));
                case "pointer":
                    Vector3 p = Numbers(o.GetProperty("pointer"), "pointer", 2);
                    return new ReplayEvent(frame, ReplayEventKind.Pointer, Value: p);
                case "tilt":
                    return new ReplayEvent(frame, ReplayEventKind.Tilt, Value: Numbers(o.GetProperty("tilt"), "tilt", 3));
                case "device":
                    string device = String(o, "device");
                    if (!Enum.TryParse(device, ignoreCase: false, out InputDeviceKind d) || !Enum.IsDefined(d) || char.IsDigit(device[0]))
                        throw Fault($"there is no device '{device}' (expected {string.Join(" or ", Enum.GetNames<InputDeviceKind>())})");
                    return new ReplayEvent(frame, ReplayEventKind.Device, (int)d);
                case "connected":
                    return new ReplayEvent(frame, ReplayEventKind.Connected, Down: Bool(o, "connected"));
                case "screen":
                    (int width, int height) = Screen(o);
                    return new ReplayEvent(frame, ReplayEventKind.Screen, Value: new Vector3(width, height, 0));
                case "fingers":
                    return new ReplayEvent(frame, ReplayEventKind.Fingers, Fingers: Fingers(o.GetProperty("fingers")));
                default:
                    throw Fault($"is neither an event nor the end line (an event has one of {string.Join(", ", Kinds)})");
            }
        }

        /// <summary>
        /// Serves both the header and the screen event, so the two keep the same limits.
        /// </summary>
        private (int Width, int Height) Screen(JsonElement o)
        {
            Vector3 size = o.TryGetProperty("screen", out JsonElement v) ? Numbers(v, "screen", 2) : throw Fault("has no \"screen\"");
            // The sides arrive as floats, so a fraction such as 1080.5 is caught by comparing with
            // its rounded value. Whole numbers up to the limit are exact in a float, so the casts
            // below lose nothing.
            if (size.X != MathF.Round(size.X) || size.Y != MathF.Round(size.Y) || size.X < 1 || size.Y < 1 || size.X > MaxScreenSide || size.Y > MaxScreenSide)
                throw Fault($"\"screen\" must be two whole numbers of pixels from 1 to {MaxScreenSide}");
            return ((int)size.X, (int)size.Y);
        }

        /// <summary>
        /// Reads the full set of fingers on the screen, not a change to it. An empty list is valid
        /// and means that all were lifted, since ApplyTo clears the old ones first.
        /// </summary>
        private Finger[] Fingers(JsonElement list)
        {
            if (list.ValueKind != JsonValueKind.Array) throw Fault("\"fingers\" must be a list of [id, x, y] entries");
            if (list.GetArrayLength() > InputState.MaxFingers) throw Fault($"\"fingers\" holds more than {InputState.MaxFingers} fingers");
            var fingers = new Finger[list.GetArrayLength()];
            int i = 0;
            foreach (JsonElement f in list.EnumerateArray())
            {
                // An entry that is not an array counts as length 0, so it fails the length test
                // below before f[0] is indexed. A fourth item is accepted only when it is the
                // string "canceled".
                int n = f.ValueKind == JsonValueKind.Array ? f.GetArrayLength() : 0;
                bool canceled = n == 4 && f[3].ValueKind == JsonValueKind.String && f[3].GetString() == "canceled";
                if ((n != 3 && !canceled) || !f[0].TryGetInt32(out int id))
                    throw Fault("each finger is [id, x, y], or [id, x, y, \"canceled\"]");
                float x = Finite(f[1], "fingers"), y = Finite(f[2], "fingers");
                // Only the i entries filled so far are compared. Ids must differ because ApplyTo
                // sets each finger by its id.
                for (int k = 0; k < i; k++)
                    if (fingers[k].Id == id) throw Fault($"finger {id} is listed twice");
                fingers[i++] = new Finger(id, new Vector2(x, y), canceled);
            }
            return fingers;
        }

        /// <summary>
        /// Takes either an object, whose property is looked up, or the value itself: Event passes
        /// the whole line, Parse the value of "end". TryGetInt32 refuses fractions and overflow,
        /// such as 1.5 or 3000000000.
        /// </summary>
        public int Int(JsonElement o, string name, int min)
        {
            if (o.ValueKind == JsonValueKind.Object)
            {
                if (!o.TryGetProperty(name, out JsonElement v)) throw Fault($"has no \"{name}\"");
                o = v;
            }
            if (o.ValueKind != JsonValueKind.Number || !o.TryGetInt32(out int n) || n < min)
                throw Fault($"\"{name}\" must be a whole number, {min} or more");
            return n;
        }

        /// <summary>
        /// The list must be present but may be empty, and unlike String it lets empty strings
        /// through.
        /// </summary>
        public List<string> Strings(JsonElement o, string name)
        {
            if (!o.TryGetProperty(name, out JsonElement list) || list.ValueKind != JsonValueKind.Array)
                throw Fault($"\"{name}\" must be a list of strings");
            var strings = new List<string>();
            foreach (JsonElement s in list.EnumerateArray())
                strings.Add(s.ValueKind == JsonValueKind.String ? s.GetString()! : throw Fault($"\"{name}\" must be a list of strings"));
            return strings;
        }

        private string String(JsonElement o, string name) =>
            o.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s
                ? s
                : throw Fault($"\"{name}\" must be a non-empty string");

        private bool Bool(JsonElement o, string name) =>
            o.TryGetProperty(name, out JsonElement v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False
                ? v.GetBoolean()
                : throw Fault($"\"{name}\" must be true or false");

        private float Float(JsonElement o, string name) =>
            o.TryGetProperty(name, out JsonElement v) ? Finite(v, name) : throw Fault($"has no \"{name}\"");

        /// <summary>
        /// A number beyond the range of float, such as 1e40, can come back as infinity, which
        /// IsFinite refuses.
        /// </summary>
        private float Finite(JsonElement v, string name) =>
            v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)
                ? f
                : throw Fault($"\"{name}\" must hold finite numbers");

        /// <summary>
        /// The length must match exactly, so [1, 2, 3] is refused where two numbers are expected.
        /// With a count of 2, Z is 0.
        /// </summary>
        private Vector3 Numbers(JsonElement list, string name, int count)
        {
            if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() != count)
                throw Fault($"\"{name}\" must be a list of {count} numbers");
            return new Vector3(Finite(list[0], name), Finite(list[1], name), count > 2 ? Finite(list[2], name) : 0f);
        }
    }
}
