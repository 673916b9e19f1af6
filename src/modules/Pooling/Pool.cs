namespace Tallowind.Modules;

/// <summary>A pool of plain objects: the most recently released one is handed out first, a new one when none is left.</summary>
public class Pool<T> where T : class, new()
{
    private readonly List<T> releasedObjects;

    public Pool(int preallocatedElementCount)
    {
        releasedObjects = new List<T>(Math.Max(0, preallocatedElementCount));
        for (int i = 0; i < preallocatedElementCount; i++) releasedObjects.Add(new T());
    }

    public T GetObject()
    {
        int last = releasedObjects.Count - 1;
        if (last < 0) return new T();
        T item = releasedObjects[last];
        releasedObjects.RemoveAt(last);
        return item;
    }

    /// <summary>Takes the item back; it is not checked for null or for being in the pool already.</summary>
    public void ReleaseObject(T item) => releasedObjects.Add(item);
}
