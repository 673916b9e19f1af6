namespace Tallowind.Platform;

/// <summary>
/// The originals and their copies during one copy of a hierarchy. References to things inside the
/// copied hierarchy are turned into references to their copies; references outside stay as they are.
/// </summary>
public sealed class CopyContext
{
    private const int SmallCopy = 64;

    // The pairs in the order they were added. Each original holds its index here (HostObject.copySlot): a remap
    // reads the slot and checks that it names this original, with no hashing, and forgetting the pairs clears
    // only what was used. A slot left by another copy fails the check, so stale slots need no clearing.
    private HostObject[] originals = new HostObject[SmallCopy];
    private HostObject[] copies = new HostObject[SmallCopy];
    private int count;
    // A copy made while another is under way (from a field copy or a creation callback) must not move the slots
    // the outer copy relies on: it keeps its pairs in a table of its own. So do the pairs of a copy too large for
    // the slots.
    private readonly bool nested;
    private Dictionary<HostObject, HostObject>? map;

    internal CopyContext(bool nested = false) => this.nested = nested;

    internal void Add(HostObject original, HostObject copy)
    {
        int s = original.copySlot;
        if (s < count && ReferenceEquals(originals[s], original)) { copies[s] = copy; return; }
        if (nested || count == ushort.MaxValue)
        {
            (map ??= new Dictionary<HostObject, HostObject>(ReferenceEqualityComparer.Instance))[original] = copy;
            return;
        }
        if (count == originals.Length)
        {
            Array.Resize(ref originals, count * 2);
            Array.Resize(ref copies, count * 2);
        }
        original.copySlot = (ushort)count;
        originals[count] = original;
        copies[count] = copy;
        count++;
    }

    /// <summary>
    /// Forgets the copy's pairs. After a large copy (a level's tile) the tables shrink back, so that they hold no
    /// more than the many small copies that come after it (a crowd's peeps) need.
    /// </summary>
    internal void Clear()
    {
        if (map is not null)
        {
            int mapped = map.Count;
            map.Clear();
            if (mapped > 4 * SmallCopy) map.TrimExcess(SmallCopy);
        }
        if (count > 4 * SmallCopy)
        {
            originals = new HostObject[SmallCopy];
            copies = new HostObject[SmallCopy];
        }
        else
        {
            Array.Clear(originals, 0, count);
            Array.Clear(copies, 0, count);
        }
        count = 0;
    }

    /// <summary>The copy of <paramref name="original"/> if it lies inside the copied hierarchy, else the original itself.</summary>
    public T? Remap<T>(T? original) where T : HostObject => (T?)RemapObject(original);

    internal HostObject? RemapObject(HostObject? original)
    {
        if (original is null) return null;
        int s = original.copySlot;
        if (s < count && ReferenceEquals(originals[s], original)) return copies[s];
        return map is not null && map.TryGetValue(original, out HostObject? mapped) ? mapped : original;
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
