using PeepRush.App.Cli;
using Tallowind.Platform;
using Tallowind.Platform.Input;
using Tallowind.Platform.Replays;

namespace PeepRush.App.Replays;

/// <summary>
/// A run being recorded: its input, caught at the host's input boundary whatever feeds it, and the result lines
/// it prints, which end the file when the run is over.
/// </summary>
internal sealed class RunRecording : IDisposable
{
    private readonly Host host;
    private readonly IInputBackend? recorded;
    private readonly ReplayWriter writer;
    private readonly InputRecorder recorder;
    private readonly List<string> results = [];
    private readonly Action<LevelOutcome> onLevelFinished;

    private RunRecording(Host host, ReplayWriter writer)
    {
        this.host = host;
        this.writer = writer;
        recorded = host.Input.Backend;
        recorder = new InputRecorder(host, recorded, writer);
        host.Input.Backend = recorder;
        onLevelFinished = outcome => results.Add(LevelResultLine.Format(outcome));
        LevelReporter.OnLevelFinished += onLevelFinished;
    }

    /// <summary>Starts recording what feeds <paramref name="host"/> (its backend now) into <paramref name="path"/>, from the host's next frame.</summary>
    public static RunRecording Start(Host host, string path, ReplayHeader header) => new(host, ReplayWriter.Create(path, header));

    /// <summary>
    /// Stops recording (the host's input goes back to what it was) and writes the end line: the frames run and the
    /// result lines. A run that never gets here leaves a file that says it was cut short.
    /// </summary>
    public void Finish()
    {
        if (ReferenceEquals(host.Input.Backend, recorder)) host.Input.Backend = recorded;
        writer.End(recorder.Frame, results);
    }

    public void Dispose()
    {
        LevelReporter.OnLevelFinished -= onLevelFinished;
        writer.Dispose();
    }
}
