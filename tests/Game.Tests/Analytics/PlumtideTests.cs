/*
 * Tests the analytics client from its queue to the lines it writes and the reader that parses them
 * back. Reports pass through a bounded queue to a writer that works apart from the caller, so the
 * tests call Stop, or wait on the writer's counters, before they judge the output. Two stream
 * doubles stand in for a sink that throws and one that blocks. A fixed clock and level source make
 * the written lines predictable.
 */
using System.Text;
using System.Text.Json;

namespace PeepRush.Game.Tests.Analytics;

public sealed class PlumtideTests
{
    /// <summary>
    /// The longest a test waits for the writer; a healthy run ends far sooner, and reaching it
    /// fails the test.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(5);
    private static readonly DateTime Noon = new(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Only the score varies, so it serves as the report's identity when a test checks which ones
    /// are left.
    /// </summary>
    private static PlumtideReport Report(float score) => new(Noon, PlumtideReport.GAME_FINISHED, "1", true, score, "s", null);

    [Fact]
    public void A_full_queue_drops_its_oldest_reports_and_counts_them()
    {
        var queue = new PlumtideQueue(3);
        var batch = new List<PlumtideReport>();
        // Putting in and taking out one report first moves the ring's start off its first slot, so
        // the five that follow have to wrap. Clearing the batch keeps report 1 out of the later
        // comparison.
        queue.Enqueue(Report(1));
        Assert.True(queue.TakeAll(batch));
        batch.Clear();

        for (int score = 2; score <= 6; score++) queue.Enqueue(Report(score)); // the ring wraps and pushes out 2 and 3

        Assert.Equal(3, queue.Count);
        Assert.Equal(2, queue.Dropped);
        Assert.True(queue.TakeAll(batch));
        Assert.Equal([4f, 5f, 6f], batch.Select(r => r.Score!.Value));
        // After Close a new report is refused without being counted as dropped, and TakeAll
        // returns false because nothing is left to take.
        queue.Close();
        queue.Enqueue(Report(7));
        Assert.False(queue.TakeAll(batch));
        Assert.Equal(2, queue.Dropped);
    }

    [Fact]
    public void Reports_are_written_as_one_json_object_a_line_with_the_session_and_the_current_level()
    {
        var sink = new MemoryStream();
        string level = "3";
        // The lambda captures the variable, not its value, so the assignment below changes what
        // the client sees. The first two lines must still say 3, which holds only if the level is
        // read when a report is made, not when the writer gets to it.
        var client = new PlumtideClient(sink, "memory", _ => { }, () => level, clock: () => Noon);

        client.ReportStart(null);
        client.ReportFinish(true, 37f, null);
        level = "4";
        client.ReportStart("given");
        client.ReportFinish(false, float.NaN, new Dictionary<string, object?> { ["gates"] = 3, ["path"] = "left", ["none"] = null });
        Assert.True(client.Stop(Bound));

        string text = Encoding.UTF8.GetString(sink.ToArray());
        Assert.EndsWith("\n", text);
        List<JsonElement> lines = PlumtideLog.Read(new StringReader(text), "memory");
        Assert.Equal(4, lines.Count);
        Assert.All(lines, l => Assert.Equal(client.SessionId, l.GetProperty("session").GetString()));
        Assert.All(lines, l => Assert.Equal(Noon, l.GetProperty("time").GetDateTime().ToUniversalTime()));
        // Null outcomes and scores become empty text between the separators, which is why a start
        // line shows three spaces before its properties. GetRawText keeps the properties exactly
        // as written, including their order and the null entry.
        string[] shapes = lines.Select(l => string.Join(" ",
            l.GetProperty("kind").GetString(), l.GetProperty("level").ToString(), l.GetProperty("outcome").ToString(),
            l.GetProperty("score").ToString(), l.GetProperty("properties").GetRawText())).ToArray();
        Assert.Equal([
            "game_started 3   null",
            "game_finished 3 win 37 null",
            "game_started given   null",       // a level number given by the game wins
            "game_finished 4 lose  {\"gates\":3,\"path\":\"left\",\"none\":null}",  // no score JSON can hold: null
        ], shapes);
        Assert.Equal(4, client.Writer.Written);
    }

    [Fact]
    public void A_failing_sink_is_told_once_over_several_batches_and_the_game_goes_on()
    {
        var warnings = new List<string>();
        // The warning may come from the writer's thread while the test runs on, so the list is
        // guarded by a lock.
        var client = new PlumtideClient(new FailingStream(), "out.jsonl", m => { lock (warnings) warnings.Add(m); });

        for (int i = 1; i <= 5; i++)
        {
            client.ReportStart(null);
            // The next report waits until the writer has taken this one: five reports, five batches.
            Assert.True(SpinWait.SpinUntil(() => client.Writer.Lost == i, Bound), $"the writer never took batch {i}");
        }
        // Stop still returns true: a failed sink loses the reports but does not keep the writer
        // from finishing.
        Assert.True(client.Stop(Bound));

        Assert.True(client.Writer.Failed);
        Assert.Equal(5, client.Writer.Lost);
        Assert.Equal(0, client.Writer.Written);
        string warning = Assert.Single(warnings);
        Assert.Contains("out.jsonl", warning);
        Assert.Contains("disk full", warning);
    }

    [Fact]
    public async Task Stopping_waits_its_bound_and_no_longer_for_a_sink_that_hangs_without_spending_processor_time()
    {
        var warnings = new List<string>();
        using var release = new ManualResetEventSlim();
        var client = new PlumtideClient(new HangingStream(release), "slow", m => { lock (warnings) warnings.Add(m); });
        client.ReportStart(null);
        client.ReportStart(null);

        // On a thread of its own, so that a stop that ignored its bound fails the test instead of hanging it.
        Task<(bool Finished, TimeSpan Waited, TimeSpan Processor)> stopping = Task.Run(() =>
        {
            // Both readings of the processor time are taken on the thread that calls Stop, as the
            // lambda has no await between them.
            TimeSpan cpu = ThreadTime.Now();
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            bool finished = client.Stop(TimeSpan.FromMilliseconds(200));
            return (finished, System.Diagnostics.Stopwatch.GetElapsedTime(start), ThreadTime.Now() - cpu);
        });
        (bool finished, TimeSpan waited, TimeSpan processor) = await stopping.WaitAsync(TimeSpan.FromSeconds(60));
        // Frees the blocked writer before the event is disposed at the end of the test.
        release.Set();

        Assert.False(finished);
        // The margin of 50 ms below the 200 ms bound allows for timer inaccuracy. The next check
        // tells sleeping from spinning: a busy wait would spend close to the whole 200 ms of
        // processor time.
        Assert.True(waited >= TimeSpan.FromMilliseconds(150), $"the stop gave up after {waited}, before its bound");
        Assert.True(processor < TimeSpan.FromMilliseconds(100), $"the stop spent {processor} of processor time waiting");
        Assert.Contains(warnings, w => w.Contains("did not finish"));
    }

    public static TheoryData<string, int> Files => new()
    {
        { "{\"n\":1}\n{\"n\":2}\n", 2 },
        { "{\"n\":1}\n{\"n\":", 1 },      // cut off in its last line
        { "{\"n\":1}\n{\"n\":2}", 2 },    // a whole last object whose newline never came
        { "{\"n\":1}\n\"n\"", 1 },        // a last line that is not an object
        { "", 0 },
    };

    [Theory, MemberData(nameof(Files))]
    public void The_reader_skips_a_torn_last_line(string text, int expected) =>
        Assert.Equal(expected, PlumtideLog.Read(new StringReader(text), "f").Count);

    [Fact]
    public void A_broken_line_before_the_last_is_a_fault_of_the_file()
    {
        var e = Assert.Throws<FormatException>(() => PlumtideLog.Read(new StringReader("{}\nnot json\n{}\n"), "out.jsonl"));
        Assert.StartsWith("out.jsonl:2:", e.Message);
    }

    private sealed class FailingStream : MemoryStream
    {
        /// <summary>
        /// Only the span overload throws, so the writer has to write through that one for the
        /// failure to be seen; the same goes for the hanging stream.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("disk full");
    }

    private sealed class HangingStream(ManualResetEventSlim release) : MemoryStream
    {
        public override void Write(ReadOnlySpan<byte> buffer) => release.Wait();
    }
}
