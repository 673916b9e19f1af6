/*
 * Checks how the host's log folds repeated errors. The log's output goes to a string writer, so
 * tests can compare three things: the entries kept, the error count and the text written.
 * Components that throw in every frame feed it through the host, and one test calls the log
 * directly. Repeats are summed up in the text only when WriteRepeats is called, so that must come
 * before the text is read.
 */
namespace Tallowind.Platform.Tests;

/// <summary>A fault that comes back every frame is written once, with its stack trace, and then only counted.</summary>
public sealed class RepeatedFaultTests : IDisposable
{
    private readonly TestWorld t = new();
    private readonly StringWriter written = new();

    public RepeatedFaultTests() => t.Host.Log.Output = written;

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Fifty objects failing in 100 frames make 5,000 errors: one written in full and 4,999
    /// counted. They fold together although the objects differ, and the summary names the first,
    /// Broken 0.
    /// </summary>
    [Fact]
    public void A_fault_of_every_frame_from_many_objects_of_a_class_is_one_entry_and_one_count()
    {
        for (int i = 0; i < 50; i++) t.Create($"Broken {i}").AddComponent<FailsEveryFrame>();

        t.Frame(100);
        t.Host.Log.WriteRepeats();

        LogEntry entry = Assert.Single(t.Host.Log.Entries);
        Assert.Contains("InvalidOperationException: broken every frame", entry.Message);
        Assert.Equal(5000, t.Host.Log.ErrorCount);
        string[] lines = written.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.Contains(" at ", StringComparison.Ordinal) && l.Contains(nameof(FailsEveryFrame), StringComparison.Ordinal));
        Assert.EndsWith("error: [Broken 0 (FailsEveryFrame)] InvalidOperationException: broken every frame, 4,999 more times", lines[^1].TrimEnd('\r'));
    }

    /// <summary>
    /// The second error about 'A' adds no entry but still counts, which makes three errors. The
    /// third entry is the warning: the same text at another level is not a repeat.
    /// </summary>
    [Fact]
    public void Different_faults_and_different_messages_about_different_objects_are_each_written()
    {
        t.Host.Log.Error("'A' is left out", null);
        t.Host.Log.Error("'B' is left out", null);
        t.Host.Log.Error("'A' is left out", null);
        t.Host.Log.Warning("'A' is left out", null);

        Assert.Equal(["'A' is left out", "'B' is left out", "'A' is left out"], t.Host.Log.Entries.Select(e => e.Message));
        Assert.Equal(3, t.Host.Log.ErrorCount);
    }

    /// <summary>
    /// Folded repeats must count here as well: the log writes the fault once, yet all ten frames
    /// are failing ones. A single frame without an error sets the count back to zero.
    /// </summary>
    [Fact]
    public void The_host_counts_the_frames_in_a_row_that_logged_an_error()
    {
        FailsEveryFrame broken = t.Create("Broken").AddComponent<FailsEveryFrame>();
        t.Frame(10);
        Assert.Equal(10, t.Host.FailingFramesInARow);

        broken.Enabled = false;
        t.Frame();
        Assert.Equal(0, t.Host.FailingFramesInARow);
    }

    private sealed class FailsEveryFrame : SceneComponent
    {
        protected override void OnFrame() => throw new InvalidOperationException("broken every frame");
    }
}
