namespace Tallowind.Platform;

/// <summary>
/// A scene as the loader's checks built it, with the start scene of the scenes table beside it: a scene reached in
/// a run from the start finds there what the start scene made to outlive scene loads. Lookups are kept, so that
/// every component of a large scene asks them at the cost of one.
/// </summary>
public sealed class CheckedScene
{
    private readonly Dictionary<Type, SceneComponent?> found = new();
    private readonly Func<CheckedScene?> start;
    private CheckedScene? startScene;
    private bool startRead;

    /// <param name="name">The scene's name in the scenes table.</param>
    /// <param name="roots">The scene's root objects, as built.</param>
    /// <param name="start">The start scene, built when first asked for; null when this is the start scene or it cannot be built.</param>
    public CheckedScene(string name, IReadOnlyList<SceneObject> roots, Func<CheckedScene?> start)
    {
        Name = name;
        Roots = roots;
        this.start = start;
    }

    public string Name { get; }

    public IReadOnlyList<SceneObject> Roots { get; }

    /// <summary>The scene a run starts at (the first of the scenes table); null when this is it, or when it cannot be built.</summary>
    public CheckedScene? Start
    {
        get
        {
            if (startRead) return startScene;
            startRead = true;
            return startScene = start();
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> in the scene, active or not, root by root; null when there is none.</summary>
    public T? Find<T>() where T : SceneComponent
    {
        if (found.TryGetValue(typeof(T), out SceneComponent? known)) return (T?)known;
        T? first = null;
        foreach (SceneObject root in Roots)
            if ((first = root.GetComponentInChildren<T>(includeInactive: true)) is not null) break;
        found[typeof(T)] = first;
        return first;
    }
}
