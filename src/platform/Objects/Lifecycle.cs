namespace Tallowind.Platform;

/// <summary>
/// Runs the components' lifecycle: creation and enabling as objects become active, the queue of
/// before-first-frame steps, the per-frame lists, and destruction at the end of the frame.
/// Every pass goes in ascending execution priority; components of equal priority keep the order in
/// which they were attached (hierarchy order for loaded scenes and copies).
/// </summary>
internal sealed class Lifecycle
{
    private static readonly Comparison<SceneComponent> byPriority = static (a, b) =>
    {
        int p = a.Meta.Priority.CompareTo(b.Meta.Priority);
        return p != 0 ? p : a.sequence.CompareTo(b.sequence);
    };

    private readonly Host host;
    private readonly CallbackList frame = new(CallbackKind.Frame);
    private readonly CallbackList afterFrame = new(CallbackKind.AfterFrame);
    private readonly CallbackList physicsStep = new(CallbackKind.PhysicsStep);
    private List<SceneComponent> startQueue = new();
    private List<SceneComponent> startRunning = new();
    private readonly PriorityOrder priorityOrder = new();
    private readonly List<HostObject> destroyQueue = new();
    private readonly List<HostObject> destroyRunning = new();
    private readonly Stack<List<SceneComponent>> spareComponentLists = new();
    private readonly Stack<List<SceneObject>> spareObjectLists = new();
    private long nextSequence;
    private int suspended;
    private readonly SettingsCheck settings = new();

    public Lifecycle(Host host) { this.host = host; }

    public int FrameListCount => frame.Count;

    /// <summary>How many components wait for their before-first-frame step.</summary>
    public int StartQueueCount => startQueue.Count;

    /// <summary>While suspended (a scene being built), objects and components wait for one creation pass over all of them.</summary>
    public void Suspend() => suspended++;

    public void Resume() => suspended--;

    public bool IsSuspended => suspended > 0;

    internal long NextSequence() => nextSequence++;

    public void RunPhysicsStep() => physicsStep.Run(host.Log);
    public void RunFrame() => frame.Run(host.Log);
    public void RunAfterFrame() => afterFrame.Run(host.Log);

    // ----- activation -----

    public void ComponentAdded(SceneComponent c)
    {
        c.sequence = NextSequence();
        if (IsSuspended || !c.SceneObject.ActiveInHierarchy) return;
        Create(c);
        if (c.IsActiveAndEnabled) Enable(c);
    }

    /// <summary>Follows a change of an object's own flag or parent: activates or deactivates it and everything below it.</summary>
    public void RefreshActivation(SceneObject o)
    {
        if (IsSuspended || o.destroyed) return;
        List<SceneComponent> activated = RentComponents();
        List<SceneComponent> deactivated = RentComponents();
        Walk(o, activated, deactivated);
        foreach (SceneComponent c in deactivated)
        {
            if (c.enabledCalled) Disable(c);
        }
        if (deactivated.Count > 0) host.Scheduler.StopInactive();
        RunCreationPass(activated);
        Return(activated);
        Return(deactivated);
    }

    // Activation and destruction nest (a callback may activate or destroy more), so scratch lists come from a small pool.
    private List<SceneComponent> RentComponents() => spareComponentLists.Count > 0 ? spareComponentLists.Pop() : new List<SceneComponent>();

    private void Return(List<SceneComponent> list)
    {
        list.Clear();
        spareComponentLists.Push(list);
    }

    private List<SceneObject> RentObjects() => spareObjectLists.Count > 0 ? spareObjectLists.Pop() : new List<SceneObject>();

    private void Return(List<SceneObject> list)
    {
        list.Clear();
        spareObjectLists.Push(list);
    }

    /// <summary>The creation pass over freshly built or copied hierarchies: their components in priority order, creation and enabling.</summary>
    public void ActivateNew(List<SceneObject> roots)
    {
        List<SceneComponent> activated = RentComponents();
        foreach (SceneObject root in roots) Walk(root, activated, null);
        RunCreationPass(activated);
        Return(activated);
    }

    private static void Walk(SceneObject o, List<SceneComponent> activated, List<SceneComponent>? deactivated)
    {
        bool was = o.ActiveInHierarchy;
        bool changed = o.UpdateActiveInHierarchy();
        if (changed)
        {
            List<SceneComponent> into = was ? deactivated! : activated;
            if (was && deactivated is null) return;
            foreach (SceneComponent c in o.components) into.Add(c);
        }
        else if (!was && !o.ActiveInHierarchy)
        {
            return; // still inactive: nothing below can have changed
        }
        Transform t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).SceneObject, activated, deactivated);
    }

    private void RunCreationPass(List<SceneComponent> activated)
    {
        if (activated.Count == 0) return;
        // A copy's components come in creation order, mostly of one priority: only a pass out of order is sorted.
        if (!InPriorityOrder(activated)) activated.Sort(byPriority);
        foreach (SceneComponent c in activated)
        {
            if (c.destroyed || !c.SceneObject.ActiveInHierarchy) continue;
            Create(c);
            if (c.IsActiveAndEnabled && !c.enabledCalled) Enable(c);
        }
    }

    private static bool InPriorityOrder(List<SceneComponent> components)
    {
        for (int i = 1; i < components.Count; i++)
            if (byPriority(components[i - 1], components[i]) > 0) return false;
        return true;
    }

    public void RefreshEnabled(SceneComponent c)
    {
        if (IsSuspended || !c.created) return;
        if (c.IsActiveAndEnabled && !c.enabledCalled) Enable(c);
        else if (!c.IsActiveAndEnabled && c.enabledCalled) Disable(c);
    }

    private void Create(SceneComponent c)
    {
        if (c.created) return;
        c.created = true;
        if (!c.Meta.HasCreate) return;
        using Host.RunningScope scope = host.Enter();
        try { c.CallCreate(); }
        catch (Exception e) { host.Log.Exception(e, c); }
    }

    private void Enable(SceneComponent c)
    {
        ComponentType m = c.Meta;
        if (m.ChecksSettings && !SettingsHold(c)) return;
        c.enabledCalled = true;
        if (m.HasEnable)
        {
            using (host.Enter())
            {
                try { c.CallEnable(); }
                catch (Exception e) { host.Log.Exception(e, c); }
            }
            if (!c.enabledCalled) return; // disabled itself while enabling
        }
        if (c.started) List(c);
        // Nothing to call before its first frame and no step to list: a spawned crowd's colliders and renderers stay out of the queue.
        else if (!m.WaitsForFirstFrame) c.started = true;
        else if (!c.startQueued) { c.startQueued = true; startQueue.Add(c); }
    }

    // Settings set through the fields rather than the setters are checked here; a component with faults stays out.
    private bool SettingsHold(SceneComponent c)
    {
        settings.Clear();
        try { c.Validate(settings); }
        catch (Exception e) { host.Log.Exception(e, c); return false; }
        if (settings.Passed) return true;
        host.Log.Error($"'{c.DisplayName}' is left out, its settings break their rules: {string.Join("; ", settings.Faults)}", c);
        return false;
    }

    private void Disable(SceneComponent c)
    {
        c.enabledCalled = false;
        Unlist(c);
        using Host.RunningScope scope = host.Enter();
        try { c.CallDisable(); }
        catch (Exception e) { host.Log.Exception(e, c); }
    }

    private void List(SceneComponent c)
    {
        ComponentType m = c.Meta;
        if (m.HasFrame) frame.Add(c);
        if (m.HasAfterFrame) afterFrame.Add(c);
        if (m.HasPhysicsStep) physicsStep.Add(c);
    }

    private void Unlist(SceneComponent c)
    {
        frame.Remove(c);
        afterFrame.Remove(c);
        physicsStep.Remove(c);
    }

    // ----- before the first frame -----

    /// <summary>Runs the before-first-frame step of every component waiting for it, including ones created while this pass runs.</summary>
    public void RunBeforeFirstFrame()
    {
        while (startQueue.Count > 0)
        {
            (startQueue, startRunning) = (startRunning, startQueue);
            if (!DropUnstartable(startRunning)) priorityOrder.Sort(startRunning);
            for (int i = 0; i < startRunning.Count; i++)
            {
                SceneComponent c = startRunning[i];
                c.startQueued = false;
                if (c.started || c.destroyed || !c.enabledCalled) continue;
                c.started = true;
                try { c.CallBeforeFirstFrame(); }
                catch (Exception e) { host.Log.Exception(e, c); }
                if (c.enabledCalled && !c.destroyed) List(c);
            }
            startRunning.Clear();
        }
    }

    // Components switched off (or destroyed) again before their first frame wait for their next enabling: they leave
    // the queue before it is sorted, so a pool that hands out and takes back many copies in one frame costs no sort.
    // The same pass tells whether those kept are in priority order already (they mostly are): a spawned crowd's
    // queue is walked once here, not twice.
    private static bool DropUnstartable(List<SceneComponent> queue)
    {
        int kept = 0;
        bool ordered = true;
        for (int i = 0; i < queue.Count; i++)
        {
            SceneComponent c = queue[i];
            if (c.started || c.destroyed || !c.enabledCalled) { c.startQueued = false; continue; }
            if (ordered && kept > 0 && byPriority(queue[kept - 1], c) > 0) ordered = false;
            queue[kept++] = c;
        }
        queue.RemoveRange(kept, queue.Count - kept);
        return ordered;
    }

    /// <summary>
    /// Puts a queue in the order of <see cref="byPriority"/>. The queue holds a few priorities, each mostly in creation
    /// order already (a spawned crowd's queue is each peep's components, peep after peep): the components are dealt out
    /// to their priorities in one pass, keeping their order, and only a priority whose run is out of creation order is
    /// sorted. A crowd of thousands costs a pass, not a sort.
    /// </summary>
    private sealed class PriorityOrder
    {
        private int[] priorities = new int[8];
        private int[] starts = new int[9];
        private SceneComponent[] dealt = [];

        public void Sort(List<SceneComponent> queue)
        {
            int n = queue.Count, kinds = 0;
            foreach (SceneComponent c in queue)
            {
                int p = c.Meta.Priority;
                int k = Find(p, kinds);
                if (k < kinds && priorities[k] == p) continue;
                if (kinds == priorities.Length)
                {
                    Array.Resize(ref priorities, kinds * 2);
                    Array.Resize(ref starts, kinds * 2 + 1);
                }
                Array.Copy(priorities, k, priorities, k + 1, kinds - k);
                priorities[k] = p;
                kinds++;
            }
            Array.Clear(starts, 0, kinds + 1);
            foreach (SceneComponent c in queue) starts[Find(c.Meta.Priority, kinds) + 1]++;
            for (int k = 0; k < kinds; k++) starts[k + 1] += starts[k];
            if (dealt.Length < n) dealt = new SceneComponent[Math.Max(n, dealt.Length * 2)];
            foreach (SceneComponent c in queue) dealt[starts[Find(c.Meta.Priority, kinds)]++] = c;
            // starts[k] now ends priority k's run, which begins where the one before ends.
            for (int k = 0, begin = 0; k < kinds; begin = starts[k++])
            {
                for (int i = begin + 1; i < starts[k]; i++)
                {
                    if (dealt[i - 1].sequence < dealt[i].sequence) continue;
                    Array.Sort(dealt, begin, starts[k] - begin, BySequence.Instance);
                    break;
                }
            }
            for (int i = 0; i < n; i++) queue[i] = dealt[i];
            Array.Clear(dealt, 0, n);
        }

        /// <summary>The index of <paramref name="priority"/> among the first <paramref name="kinds"/> sorted priorities, or where it would go.</summary>
        private int Find(int priority, int kinds)
        {
            int k = 0;
            while (k < kinds && priorities[k] < priority) k++;
            return k;
        }

        private sealed class BySequence : IComparer<SceneComponent>
        {
            public static readonly BySequence Instance = new();

            public int Compare(SceneComponent? a, SceneComponent? b) => a!.sequence.CompareTo(b!.sequence);
        }
    }

    // ----- destruction -----

    public void RequestDestroy(HostObject o)
    {
        if (o.destroyed || o.destroyRequested) return;
        o.destroyRequested = true;
        if (o is SceneObject so) MarkRequested(so);
        destroyQueue.Add(o);
    }

    private static void MarkRequested(SceneObject o)
    {
        o.destroyRequested = true;
        o.Transform.destroyRequested = true;
        foreach (SceneComponent c in o.components) c.destroyRequested = true;
        Transform t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) MarkRequested(t.GetChild(i).SceneObject);
    }

    /// <summary>Makes every destruction asked for so far take effect, including those asked for by the destroyed things' callbacks.</summary>
    public void FlushDestroyed()
    {
        while (destroyQueue.Count > 0)
        {
            destroyRunning.AddRange(destroyQueue);
            destroyQueue.Clear();
            foreach (HostObject o in destroyRunning)
            {
                if (o is SceneObject so) DestroyNow(so);
                else if (o is SceneComponent c) DestroyNow(c);
            }
            destroyRunning.Clear();
        }
    }

    public bool HasPendingDestroy => destroyQueue.Count > 0;

    /// <summary>Destroys the object and everything below it now: disable, destroy callbacks, then absent.</summary>
    public void DestroyNow(SceneObject root)
    {
        if (root.destroyed) return;
        List<SceneObject> all = RentObjects();
        root.CollectHierarchy(all);
        MarkRequested(root);
        foreach (SceneObject o in all)
            foreach (SceneComponent c in o.components)
                if (c.enabledCalled) Disable(c);
        foreach (SceneObject o in all)
            foreach (SceneComponent c in o.components)
                if (c.created && !c.destroyed) Destroyed(c);
        foreach (SceneObject o in all)
        {
            o.ForceInactive();
            foreach (SceneComponent c in o.components) { c.destroyed = true; Unlist(c); }
            o.destroyed = true;
            o.Transform.destroyed = true;
        }
        if (root.Transform.Parent is null) root.Scene?.RemoveRoot(root);
        else root.Transform.DetachFromParentRaw();
        Return(all);
        host.Scheduler.StopDestroyed();
    }

    private void DestroyNow(SceneComponent c)
    {
        if (c.destroyed) return;
        if (c.enabledCalled) Disable(c);
        if (c.created) Destroyed(c);
        c.destroyed = true;
        Unlist(c);
        c.SceneObject.RemoveComponentRaw(c);
        host.Scheduler.StopDestroyed();
    }

    private void Destroyed(SceneComponent c)
    {
        using Host.RunningScope scope = host.Enter();
        try { c.CallDestroyed(); }
        catch (Exception e) { host.Log.Exception(e, c); }
    }
}
