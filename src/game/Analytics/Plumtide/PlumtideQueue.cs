/// <summary>
/// The reports waiting for the writer: a fixed ring that never grows and never blocks the game. When it
/// is full, a new report pushes out the oldest, which is counted as dropped.
/// </summary>
public sealed class PlumtideQueue
{
    private readonly PlumtideReport[] ring;
    private readonly object gate = new();
    private int head;
    private int count;
    private long dropped;
    private bool closed;

    public PlumtideQueue(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        ring = new PlumtideReport[capacity];
    }

    public int Capacity => ring.Length;

    public int Count { get { lock (gate) return count; } }

    /// <summary>The reports pushed out by newer ones so far.</summary>
    public long Dropped { get { lock (gate) return dropped; } }

    /// <summary>Adds a report, dropping the oldest when full. A report that comes after <see cref="Close"/> is ignored.</summary>
    public void Enqueue(in PlumtideReport report)
    {
        lock (gate)
        {
            if (closed) return;
            if (count == ring.Length)
            {
                ring[head] = default;
                head = (head + 1) % ring.Length;
                count--;
                dropped++;
            }
            ring[(head + count) % ring.Length] = report;
            count++;
            Monitor.Pulse(gate);
        }
    }

    /// <summary>
    /// Waits until there are reports or the queue is closed, then moves every waiting report, oldest first,
    /// into <paramref name="batch"/>. False once the queue is closed and empty: the writer's cue to stop.
    /// </summary>
    public bool TakeAll(List<PlumtideReport> batch)
    {
        lock (gate)
        {
            while (count == 0 && !closed) Monitor.Wait(gate);
            if (count == 0) return false;
            for (; count > 0; count--)
            {
                batch.Add(ring[head]);
                ring[head] = default;
                head = (head + 1) % ring.Length;
            }
            return true;
        }
    }

    /// <summary>Takes no more reports and wakes the writer, which empties the queue and stops.</summary>
    public void Close()
    {
        lock (gate)
        {
            closed = true;
            Monitor.PulseAll(gate);
        }
    }
}
