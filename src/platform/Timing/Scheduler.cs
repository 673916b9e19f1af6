/*
 * Keeps a list of routines and a list of delayed method calls, and advances both in Run: routines
 * first, then the calls whose time has come. Stopping or cancelling only marks an entry, and Run
 * drops the marked ones at the end of its pass, so routines and called methods may stop, cancel or
 * start others while Run is looping. Deactivating an object ends its routines but leaves its
 * delayed calls pending; destroying the owner ends both.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tallowind.Platform;

/// <summary>
/// The host's routines and delayed method calls. Both are owned by a component and end with it:
/// a routine also ends when its object is deactivated.
/// </summary>
public sealed class Scheduler
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();

    private sealed class Invocation
    {
        public required SceneComponent Owner;
        public required string Method;
        /// <summary>
        /// Game time in seconds, so a pause or a time scale of 0 holds the call back.
        /// </summary>
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    private readonly Host host;
    private readonly List<Routine> routines = new();
    private readonly List<Invocation> invocations = new();
    private readonly List<Invocation> dueNow = new();

    internal Scheduler(Host host) { this.host = host; }

    public int RoutineCount => routines.Count;

    internal Routine Start(SceneComponent owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        // Listed before its first step, so a StopAll made by the body's opening code reaches it
        // too.
        routines.Add(r);
        r.Step(host.Time, host.Log);
        return r;
    }

    internal void StopAll(SceneComponent owner)
    {
        foreach (Routine r in routines) if (ReferenceEquals(r.Owner, owner)) r.Stop();
    }

    internal void StopInactive()
    {
        foreach (Routine r in routines)
            if (r.IsRunning && !r.Owner.SceneObject.ActiveInHierarchy) r.Stop();
    }

    internal void StopDestroyed()
    {
        foreach (Routine r in routines)
            if (r.IsRunning && r.Owner.destroyed) r.Stop();
        foreach (Invocation i in invocations)
            if (i.Owner.destroyed) i.Cancelled = true;
    }

    internal void Invoke(SceneComponent owner, string method, float delay, float repeat)
    {
        if (owner.destroyed) throw new DestroyedObjectException($"Cannot invoke '{method}' on '{owner.DisplayName}': it was destroyed.");
        if (Resolve(owner.GetType(), method) is null)
        {
            host.Log.Warning($"'{owner.DisplayName}' has no parameterless method '{method}' to invoke.", owner);
            return;
        }
        invocations.Add(new Invocation { Owner = owner, Method = method, Due = host.Time.TimeSinceStartExact + Math.Max(0f, delay), Repeat = repeat });
    }

    internal void CancelInvoke(SceneComponent owner, string? method)
    {
        foreach (Invocation i in invocations)
            if (ReferenceEquals(i.Owner, owner) && (method is null || i.Method == method)) i.Cancelled = true;
    }

    internal bool IsInvoking(SceneComponent owner, string method)
    {
        foreach (Invocation i in invocations)
            if (!i.Cancelled && ReferenceEquals(i.Owner, owner) && i.Method == method) return true;
        return false;
    }

    /// <summary>The frame's routine pass: resumes routines whose wait is over, then runs the delayed calls that are due.</summary>
    internal void Run()
    {
        // The count is taken first: a routine started during this pass is appended after it and
        // has already had its first step in Start.
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            Routine r = routines[i];
            if (!r.IsRunning) continue;
            SceneComponent owner = r.Owner;
            if (owner.destroyed || !owner.SceneObject.ActiveInHierarchy) { r.Stop(); continue; }
            r.Step(host.Time, host.Log);
        }
        routines.RemoveAll(static r => !r.IsRunning);

        double now = host.Time.TimeSinceStartExact;
        // Due calls are copied out because a called method may use Invoke, and adding to a list
        // while it is enumerated would throw.
        foreach (Invocation inv in invocations)
            if (!inv.Cancelled && inv.Due <= now + 1e-7) dueNow.Add(inv);
        foreach (Invocation inv in dueNow)
        {
            if (inv.Cancelled || inv.Owner.destroyed) { inv.Cancelled = true; continue; }
            // Settled before the call, so a method that cancels itself stays cancelled. The next
            // time counts from the due time, so repeats do not drift: due at 1.0 with repeat 0.5,
            // a pass at 2.2 calls once and sets 1.5, which the next pass picks up.
            if (inv.Repeat > 0) inv.Due += inv.Repeat; else inv.Cancelled = true;
            try { Resolve(inv.Owner.GetType(), inv.Method)!.Invoke(inv.Owner, null); }
            catch (TargetInvocationException e) { host.Log.Exception(e.InnerException ?? e, inv.Owner); }
        }
        dueNow.Clear();
        invocations.RemoveAll(static i => i.Cancelled);
    }

    /// <summary>
    /// Searches one type at a time from the owner's type upwards, because a lookup on the derived
    /// type would not return a base class's private methods. The most derived match wins, and a
    /// miss is cached as null.
    /// </summary>
    private static MethodInfo? Resolve(Type type, string name) =>
        methods.GetOrAdd((type, name), static key =>
        {
            for (Type? t = key.Item1; t is not null && t != typeof(object); t = t.BaseType)
            {
                MethodInfo? m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m is not null) return m;
            }
            return null;
        });
}
