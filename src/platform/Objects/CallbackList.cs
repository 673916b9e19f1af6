namespace Tallowind.Platform;

/// <summary>
/// The components that get one per-frame step (frame, after-frame or physics), bucketed by execution
/// priority and kept in flat arrays. Removal leaves a hole that is compacted before the next pass, so
/// components may enable, disable or destroy others while a pass runs, and removing many costs each one
/// a constant time.
/// </summary>
internal sealed class CallbackList(CallbackKind kind)
{
    private sealed class Bucket(int priority)
    {
        public readonly int Priority = priority;
        public SceneComponent?[] Items = new SceneComponent?[16];
        public int Count;
        public int Holes;
    }

    private readonly List<Bucket> buckets = new();
    private bool running;

    public int Count { get { int n = 0; foreach (Bucket b in buckets) n += b.Count - b.Holes; return n; } }

    public void Add(SceneComponent c)
    {
        ref int slot = ref SlotOf(c);
        if (slot >= 0) return;
        Bucket b = BucketFor(c.Meta.Priority);
        if (b.Count == b.Items.Length) Array.Resize(ref b.Items, b.Items.Length * 2);
        b.Items[b.Count] = c;
        slot = b.Count++;
    }

    public void Remove(SceneComponent c)
    {
        ref int slot = ref SlotOf(c);
        if (slot < 0) return;
        Bucket b = BucketFor(c.Meta.Priority);
        b.Items[slot] = null;
        b.Holes++;
        slot = -1;
        // Holes wait for the next pass, or until they are half the bucket: closing each at once would move
        // the rest of the bucket for every component of a crowd destroyed in one frame.
        if (!running && 2 * b.Holes > b.Count) Compact(b);
    }

    /// <summary>Calls the step of every listed component in priority order; a failing component is logged and the pass goes on.</summary>
    public void Run(HostLog log)
    {
        switch (kind)
        {
            case CallbackKind.Frame: Run<FrameStep>(log); break;
            case CallbackKind.AfterFrame: Run<AfterFrameStep>(log); break;
            default: Run<PhysicsStep>(log); break;
        }
    }

    private void Run<TStep>(HostLog log) where TStep : struct, IStep
    {
        running = true;
        try
        {
            for (int bi = 0; bi < buckets.Count; bi++)
            {
                Bucket b = buckets[bi];
                if (b.Holes > 0) Compact(b);
                int n = b.Count;
                int i = 0;
                while (i < n)
                {
                    // The try sits outside the loop so the loop itself stays tight; after a failure it resumes at the next component.
                    try
                    {
                        for (; i < n; i++)
                        {
                            SceneComponent? c = b.Items[i];
                            if (c is not null) default(TStep).Call(c);
                        }
                    }
                    catch (Exception e)
                    {
                        log.Exception(e, b.Items[i]);
                        i++;
                    }
                }
            }
        }
        finally
        {
            running = false;
        }
    }

    private interface IStep { void Call(SceneComponent c); }
    private struct FrameStep : IStep { public readonly void Call(SceneComponent c) => c.CallFrame(); }
    private struct AfterFrameStep : IStep { public readonly void Call(SceneComponent c) => c.CallAfterFrame(); }
    private struct PhysicsStep : IStep { public readonly void Call(SceneComponent c) => c.CallPhysicsStep(); }

    private void Compact(Bucket b)
    {
        int w = 0;
        for (int r = 0; r < b.Count; r++)
        {
            SceneComponent? c = b.Items[r];
            if (c is null) continue;
            b.Items[w] = c;
            SlotOf(c) = w;
            w++;
        }
        Array.Clear(b.Items, w, b.Count - w);
        b.Count = w;
        b.Holes = 0;
    }

    private Bucket BucketFor(int priority)
    {
        int i = 0;
        for (; i < buckets.Count; i++)
        {
            if (buckets[i].Priority == priority) return buckets[i];
            if (buckets[i].Priority > priority) break;
        }
        var b = new Bucket(priority);
        buckets.Insert(i, b);
        return b;
    }

    private ref int SlotOf(SceneComponent c)
    {
        if (kind == CallbackKind.Frame) return ref c.frameSlot;
        if (kind == CallbackKind.AfterFrame) return ref c.afterFrameSlot;
        return ref c.physicsSlot;
    }
}

internal enum CallbackKind { Frame, AfterFrame, PhysicsStep }
