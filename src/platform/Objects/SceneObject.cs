namespace Tallowind.Platform;

/// <summary>
/// An object of the scene: a name, an active flag, a layer (0..31), a tag, a transform and the
/// components attached to it. Objects are made by <see cref="Host.CreateObject"/>, by copying a
/// template, or by loading a scene.
/// </summary>
public sealed class SceneObject : HostObject
{
    public const string UntaggedTag = "Untagged";

    internal readonly List<SceneComponent> components = new();
    private bool activeSelf = true;
    private int layer;
    private string name;
    internal int rootSlot = -1;

    internal SceneObject(Host host, string name, bool isTemplate)
    {
        Host = host;
        this.name = name;
        IsTemplateRoot = isTemplate;
        Transform = new Transform(this);
    }

    public Host Host { get; }
    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null for templates and their parts.</summary>
    public Scene? Scene { get; internal set; }

    public string Name { get => name; set => name = value ?? string.Empty; }
    public string Tag { get; set; } = UntaggedTag;

    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), $"'{DisplayName}': layer {value} is outside 0..31.");
            if (layer == value) return;
            layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when the layer changes, so that systems keyed by layer (physics) can follow.</summary>
    public event Action<SceneObject>? LayerChanged;

    /// <summary>Set on a template's root: it and everything below it are data to copy and never get callbacks.</summary>
    internal bool IsTemplateRoot { get; }

    public bool IsTemplate
    {
        get { for (Transform? t = Transform; t is not null; t = t.Parent) if (t.SceneObject.IsTemplateRoot) return true; return false; }
    }

    /// <summary>The object's own flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>The effective flag: this object's flag and every parent's. Templates are never active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public IReadOnlyList<SceneComponent> Components => components;

    public override string DisplayName
    {
        get
        {
            Transform? p = Transform.Parent;
            return p is null ? name : p.SceneObject.DisplayName + "/" + name;
        }
    }

    internal int RootIndex => Scene?.IndexOfRoot(this) ?? 0;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        ThrowIfDestroyed("activate or deactivate");
        if (activeSelf == value) return;
        activeSelf = value;
        Host.Lifecycle.RefreshActivation(this);
    }

    public void Destroy() => Host.Destroy(this);

    // ----- components -----

    public T AddComponent<T>() where T : SceneComponent, new() => (T)AddComponent(typeof(T));

    public SceneComponent AddComponent(Type type)
    {
        ThrowIfDestroyed("add a component to");
        ComponentType meta = ComponentType.Of(type);
        SceneComponent c = meta.Create();
        c.Attach(this);
        components.Add(c);
        NoteHandler(c);
        Host.Lifecycle.ComponentAdded(c);
        return c;
    }

    /// <summary>Adds a component without running any callback; used by the copier and the loaders, which run the creation pass themselves.</summary>
    internal void AddComponentRaw(SceneComponent c)
    {
        c.Attach(this);
        components.Add(c);
        NoteHandler(c);
    }

    /// <summary>Physics looks for the contacts of listening colliders only: a contact handler coming or going changes which.</summary>
    private void NoteHandler(SceneComponent c)
    {
        if (c is Physics.ICollisionHandler) Host.Physics.CollisionHandlersChanged(this);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? result) where T : class
    {
        result = GetComponent<T>();
        return result is not null;
    }

    /// <summary>The first component of the type; with <paramref name="exact"/> only that type, not types derived from it.</summary>
    public SceneComponent? GetComponent(Type type, bool exact = false)
    {
        for (int i = 0; i < components.Count; i++)
        {
            SceneComponent c = components[i];
            if (c.destroyed) continue;
            if (exact ? c.GetType() == type : type.IsInstanceOfType(c)) return c;
        }
        return null;
    }

    public List<T> GetComponents<T>(List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) results.Add(t);
        return results;
    }

    /// <summary>The first component of the type on this object or below it, in hierarchy order (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        T? here = GetComponent<T>();
        if (here is not null) return here;
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            SceneObject child = t.GetChild(i).SceneObject;
            if (!includeInactive && !child.activeSelf) continue;
            T? found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of the type on this object and below it, in hierarchy order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        CollectInChildren(this, includeInactive, results);
        return results;
    }

    private static void CollectInChildren<T>(SceneObject o, bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !o.activeSelf) return;
        o.GetComponents(results);
        Transform t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectInChildren(t.GetChild(i).SceneObject, includeInactive, results);
    }

    /// <summary>The first component of the type on this object or one of its parents, nearest first.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>This object and everything below it, depth first, parents before children.</summary>
    public void CollectHierarchy(List<SceneObject> into)
    {
        into.Add(this);
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.CollectHierarchy(into);
    }

    internal void RemoveComponentRaw(SceneComponent c)
    {
        components.Remove(c);
        NoteHandler(c);
    }

    internal void ThrowIfDestroyed(string action)
    {
        if (destroyed) throw new DestroyedObjectException($"Cannot {action} '{DisplayName}': it was destroyed.");
    }

    // ----- activation bookkeeping -----

    internal bool SetActiveSelfRaw(bool value) => activeSelf = value;

    /// <summary>Recomputes the effective flag from the parent; returns whether it changed.</summary>
    internal bool UpdateActiveInHierarchy()
    {
        bool parentActive = Transform.Parent is null ? Scene is not null : Transform.Parent.SceneObject.ActiveInHierarchy;
        bool now = activeSelf && parentActive && !IsTemplateRoot && !destroyed;
        if (now == ActiveInHierarchy) return false;
        ActiveInHierarchy = now;
        return true;
    }

    internal void ForceInactive() => ActiveInHierarchy = false;

    internal void ChangeParent(Transform self, Transform? oldParent, Transform? newParent)
    {
        Scene? target = newParent?.SceneObject.Scene ?? (newParent is null ? (Scene ?? Host.ActiveScene) : null);
        if (oldParent is null) Scene?.RemoveRoot(this);
        if (newParent is null) target?.AddRoot(this);
        SetSceneRecursive(target);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.SetSceneRecursive(scene);
    }

    internal void AfterParentChanged() => Host.Lifecycle.RefreshActivation(this);
}
