using System.Buffers;
using System.Text.Json;

/// <summary>
/// Appends the queued reports to a stream as JSON lines, on a thread of its own. Each batch of whole lines
/// goes out in one write and is flushed, so a crash can cut off at most the last line. The first failed
/// write is told once; the writer then stops writing (a line written after a torn one would be lost too)
/// and counts the reports it could not write.
/// </summary>
public sealed class PlumtideWriter
{
    private readonly PlumtideQueue queue;
    private readonly Stream sink;
    private readonly string sinkName;
    private readonly Action<string> warn;
    private readonly Thread thread;
    private long written;
    private long lost;
    private int failed;

    public PlumtideWriter(PlumtideQueue queue, Stream sink, string sinkName, Action<string> warn)
    {
        this.queue = queue;
        this.sink = sink;
        this.sinkName = sinkName;
        this.warn = warn;
        thread = new Thread(Run) { IsBackground = true, Name = "Analytics writer" };
        thread.Start();
    }

    public long Written => Interlocked.Read(ref written);

    /// <summary>Reports taken from the queue but not written, after a write failed.</summary>
    public long Lost => Interlocked.Read(ref lost);

    public bool Failed => Volatile.Read(ref failed) != 0;

    /// <summary>Closes the queue and waits up to <paramref name="bound"/> for the writer to empty it; false if it did not finish.</summary>
    public bool Stop(TimeSpan bound)
    {
        queue.Close();
        return thread.Join(bound);
    }

    private void Run()
    {
        var batch = new List<PlumtideReport>();
        var buffer = new ArrayBufferWriter<byte>(4096);
        using var json = new Utf8JsonWriter(buffer);
        try
        {
            while (queue.TakeAll(batch))
            {
                if (Failed) Interlocked.Add(ref lost, batch.Count);
                else Write(batch, buffer, json);
                batch.Clear();
            }
        }
        finally
        {
            Close();
        }
    }

    private void Write(List<PlumtideReport> batch, ArrayBufferWriter<byte> buffer, Utf8JsonWriter json)
    {
        // Anything thrown here would end the thread and the whole game with it, so every failure is caught.
        try
        {
            buffer.Clear();
            foreach (PlumtideReport report in batch)
            {
                json.Reset(buffer);
                report.WriteTo(json);
                json.Flush();
                buffer.GetSpan(1)[0] = (byte)'\n';
                buffer.Advance(1);
            }
            sink.Write(buffer.WrittenSpan);
            sink.Flush();
            Interlocked.Add(ref written, batch.Count);
        }
        catch (Exception e)
        {
            Interlocked.Add(ref lost, batch.Count);
            Interlocked.Exchange(ref failed, 1);
            warn($"analytics: writing to {sinkName} failed ({e.Message}); the game goes on without analytics");
        }
    }

    private void Close()
    {
        // Every batch was flushed as it went, so a failure to close loses nothing more.
        try { sink.Dispose(); }
        catch (Exception) { }
    }
}
