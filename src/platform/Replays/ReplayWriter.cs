using System.Text.Json;
using Tallowind.Platform.Input;

namespace Tallowind.Platform.Replays;

/// <summary>
/// Writes a replay file as JSON lines: the header, then one line per input event as the run goes, and the end
/// line with the frame count and the results once the run is over. A file without its end line is a run that
/// did not finish, and is refused when read. Writing an event allocates nothing.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    /// <summary>The version of the format this build writes and reads.</summary>
    public const int FormatVersion = 1;

    private static readonly string[] KeyNames = Enum.GetNames<Key>();
    private static readonly string[] DeviceNames = Enum.GetNames<InputDeviceKind>();

    private readonly Stream stream;
    private readonly Utf8JsonWriter json;
    private bool ended;

    /// <summary>Starts the file at <paramref name="stream"/>, which the writer owns from now on, with its header line.</summary>
    public ReplayWriter(Stream stream, ReplayHeader header)
    {
        this.stream = stream;
        json = new Utf8JsonWriter(stream);
        json.WriteStartObject();
        json.WriteNumber("replay", FormatVersion);
        json.WriteString("rules", header.Rules);
        json.WriteNumber("seed", header.Seed);
        json.WriteNumber("step", header.FrameStep);
        json.WriteString("scene", header.Scene);
        json.WriteStartArray("screen");
        json.WriteNumberValue(header.ScreenWidth);
        json.WriteNumberValue(header.ScreenHeight);
        json.WriteEndArray();
        json.WriteStartArray("switches");
        foreach (string s in header.Switches) json.WriteStringValue(s);
        json.WriteEndArray();
        json.WriteEndObject();
        EndLine();
    }

    public static ReplayWriter Create(string path, ReplayHeader header) =>
        new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16), header);

    public void Write(in ReplayEvent e)
    {
        if (ended) throw new InvalidOperationException("The replay has ended; no event can follow its end line.");
        json.WriteStartObject();
        json.WriteNumber("frame", e.Frame);
        switch (e.Kind)
        {
            case ReplayEventKind.Key:
                json.WriteString("key", KeyNames[e.Code]);
                json.WriteBoolean("down", e.Down);
                break;
            case ReplayEventKind.Button:
                json.WriteNumber("button", e.Code);
                json.WriteBoolean("down", e.Down);
                break;
            case ReplayEventKind.Pointer:
                json.WriteStartArray("pointer");
                json.WriteNumberValue(e.Value.X);
                json.WriteNumberValue(e.Value.Y);
                json.WriteEndArray();
                break;
            case ReplayEventKind.Tilt:
                json.WriteStartArray("tilt");
                json.WriteNumberValue(e.Value.X);
                json.WriteNumberValue(e.Value.Y);
                json.WriteNumberValue(e.Value.Z);
                json.WriteEndArray();
                break;
            case ReplayEventKind.Device:
                json.WriteString("device", DeviceNames[e.Code]);
                break;
            case ReplayEventKind.Connected:
                json.WriteBoolean("connected", e.Down);
                break;
            case ReplayEventKind.Screen:
                json.WriteStartArray("screen");
                json.WriteNumberValue((int)e.Value.X);
                json.WriteNumberValue((int)e.Value.Y);
                json.WriteEndArray();
                break;
            case ReplayEventKind.Fingers:
                WriteFingerArray(e.Fingers);
                break;
        }
        json.WriteEndObject();
        EndLine();
    }

    /// <summary>The fingers on the screen at <paramref name="frame"/>, all of them, as one event; as <see cref="Write"/> of a fingers event, without making one.</summary>
    public void WriteFingers(int frame, ReadOnlySpan<Finger> fingers)
    {
        if (ended) throw new InvalidOperationException("The replay has ended; no event can follow its end line.");
        json.WriteStartObject();
        json.WriteNumber("frame", frame);
        WriteFingerArray(fingers);
        json.WriteEndObject();
        EndLine();
    }

    private void WriteFingerArray(ReadOnlySpan<Finger> fingers)
    {
        json.WriteStartArray("fingers");
        foreach (Finger f in fingers)
        {
            json.WriteStartArray();
            json.WriteNumberValue(f.Id);
            json.WriteNumberValue(f.Position.X);
            json.WriteNumberValue(f.Position.Y);
            if (f.Canceled) json.WriteStringValue("canceled");
            json.WriteEndArray();
        }
        json.WriteEndArray();
    }

    /// <summary>Writes the end line: the run ran <paramref name="frames"/> frames and ended with <paramref name="results"/>.</summary>
    public void End(int frames, IReadOnlyList<string> results)
    {
        if (ended) throw new InvalidOperationException("The replay has already ended.");
        json.WriteStartObject();
        json.WriteNumber("end", frames);
        json.WriteStartArray("results");
        foreach (string r in results) json.WriteStringValue(r);
        json.WriteEndArray();
        json.WriteEndObject();
        EndLine();
        ended = true;
        stream.Flush();
    }

    private void EndLine()
    {
        json.Flush();
        stream.WriteByte((byte)'\n');
        json.Reset();
    }

    public void Dispose()
    {
        json.Dispose();
        stream.Dispose();
    }
}
