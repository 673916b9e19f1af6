namespace Tallowind.Platform;

public enum SceneLoadMode
{
    /// <summary>The new scene replaces every loaded scene; only objects marked to survive scene loads stay.</summary>
    Single,
    /// <summary>The new scene is loaded beside the ones already there.</summary>
    Additive,
}

/// <summary>A loaded scene: its name, its index in the scenes table, a handle unique within the run, and its root objects.</summary>
public sealed class Scene
{
    // Removal leaves a hole that is closed when the roots are next read, so destroying many objects stays linear.
    private readonly List<SceneObject?> roots = new();
    private int holes;

    internal Scene(string name, int buildIndex, int handle, bool persistent = false)
    {
        Name = name;
        BuildIndex = buildIndex;
        Handle = handle;
        IsPersistent = persistent;
    }

    public string Name { get; }

    /// <summary>The index in the scenes table; -1 for scenes that are not in it.</summary>
    public int BuildIndex { get; }

    public int Handle { get; }
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>The scene that holds the objects marked to survive scene loads.</summary>
    public bool IsPersistent { get; }

    public IReadOnlyList<SceneObject> RootObjects { get { Compact(); return roots!; } }

    public override string ToString() => $"{Name} (#{BuildIndex})";

    internal void AddRoot(SceneObject o)
    {
        if (o.rootSlot >= 0 && o.Scene == this) return;
        o.rootSlot = roots.Count;
        roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        int slot = o.rootSlot;
        if (slot < 0 || slot >= roots.Count || !ReferenceEquals(roots[slot], o)) return;
        roots[slot] = null;
        o.rootSlot = -1;
        holes++;
    }

    internal int IndexOfRoot(SceneObject o) { Compact(); return o.rootSlot; }

    private void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < roots.Count; r++)
        {
            SceneObject? o = roots[r];
            if (o is null) continue;
            o.rootSlot = w;
            roots[w++] = o;
        }
        roots.RemoveRange(w, roots.Count - w);
        holes = 0;
    }

    /// <summary>Every object of the scene, depth first in hierarchy order.</summary>
    public List<SceneObject> AllObjects(List<SceneObject>? into = null)
    {
        into ??= new List<SceneObject>();
        foreach (SceneObject r in RootObjects) r.CollectHierarchy(into);
        return into;
    }
}
