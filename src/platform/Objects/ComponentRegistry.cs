namespace Tallowind.Platform;

/// <summary>
/// The live components of one kind in a plain array, kept by their OnEnable and OnDisable, so that
/// a system (the window's drawing, the input sources) can walk them each frame without searching the scene. Each component keeps its
/// slot, so adding and removing are constant time; removal moves the last entry into the hole unless
/// the registry keeps the order of registration (small registries whose first entry matters).
/// </summary>
public sealed class ComponentRegistry<T> where T : SceneComponent
{
    private readonly bool keepOrder;
    private readonly Func<T, int> getSlot;
    private readonly Action<T, int> setSlot;
    private T[] items = new T[16];

    internal ComponentRegistry(bool keepOrder, Func<T, int> getSlot, Action<T, int> setSlot)
    {
        this.keepOrder = keepOrder;
        this.getSlot = getSlot;
        this.setSlot = setSlot;
    }

    public int Count { get; private set; }

    /// <summary>The registered components; valid until the next registration change.</summary>
    public ReadOnlySpan<T> Items => new(items, 0, Count);

    public T this[int index] => (uint)index < (uint)Count ? items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Add(T item)
    {
        if (getSlot(item) >= 0) return;
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count] = item;
        setSlot(item, Count);
        Count++;
    }

    internal void Remove(T item)
    {
        int slot = getSlot(item);
        if (slot < 0 || slot >= Count || !ReferenceEquals(items[slot], item)) return;
        int last = Count - 1;
        if (keepOrder)
        {
            for (int i = slot; i < last; i++)
            {
                items[i] = items[i + 1];
                setSlot(items[i], i);
            }
        }
        else if (slot != last)
        {
            items[slot] = items[last];
            setSlot(items[slot], slot);
        }
        items[last] = null!;
        Count = last;
        setSlot(item, -1);
    }
}
