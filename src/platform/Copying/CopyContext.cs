namespace Tallowind.Platform;

/// <summary>
/// The originals and their copies during one copy of a hierarchy. References to things inside the
/// copied hierarchy are turned into references to their copies; references outside stay as they are.
/// </summary>
public sealed class CopyContext
{
    private const int SmallCopy = 64;

    private readonly Dictionary<HostObject, HostObject> map = new(SmallCopy, ReferenceEqualityComparer.Instance);

    internal void Add(HostObject original, HostObject copy) => map[original] = copy;

    /// <summary>
    /// Forgets the copy's pairs. Clearing costs as much as the table is large, not as full: after a large copy (a
    /// level's tile) the table shrinks back, so the many small copies that come after it (a crowd's peeps) each
    /// clear a small one.
    /// </summary>
    internal void Clear()
    {
        int used = map.Count;
        map.Clear();
        if (used > 4 * SmallCopy) map.TrimExcess(SmallCopy);
    }

    /// <summary>The copy of <paramref name="original"/> if it lies inside the copied hierarchy, else the original itself.</summary>
    public T? Remap<T>(T? original) where T : HostObject => (T?)RemapObject(original);

    internal HostObject? RemapObject(HostObject? original)
    {
        if (original is null) return null;
        return map.TryGetValue(original, out HostObject? copy) ? copy : original;
    }
}

/// <summary>
/// A value that copies of a component must not share, and that may hold references to remap
/// (scene-bound events, editable curves). Copying a component calls <see cref="CopyFor"/> on such fields.
/// </summary>
public interface IDeepCopyable
{
    object CopyFor(CopyContext context);
}

/// <summary>
/// A deep-copied value that can take on another's contents in place. When the component a copy is made into
/// already holds one, made by its constructor, the copy fills that one instead of making another, so copying
/// a template of many renderers and curves does not make each value twice. The value a constructor gives such
/// a field must be the component's own, never one shared with others.
/// </summary>
public interface ICopyInPlace<in T> : IDeepCopyable where T : class
{
    /// <summary>Makes this value the same as <paramref name="original"/>.</summary>
    void CopyFrom(T original, CopyContext context);
}
