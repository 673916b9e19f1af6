namespace Tallowind.Platform;

/// <summary>What builds a scene's objects. Building runs with the lifecycle held back; the host runs the creation pass over the whole scene afterwards.</summary>
public interface ISceneContent
{
    /// <summary>Work that can happen before the switch (reading files); an asynchronous load does it a frame ahead.</summary>
    void Prepare() { }

    /// <summary>Creates the scene's objects through the host; they land in the scene being built.</summary>
    void Build(Host host, Scene scene);
}

/// <summary>The scenes the host can load, in build order: a name and what builds it.</summary>
public sealed class SceneCatalog
{
    private sealed class Factory(Action<Host, Scene> build) : ISceneContent
    {
        public void Build(Host host, Scene scene) => build(host, scene);
    }

    private readonly List<(string Name, ISceneContent Content)> entries = new();

    public int Count => entries.Count;

    public string NameAt(int index) => entries[index].Name;

    public IEnumerable<string> Names => entries.Select(e => e.Name);

    public void Add(string name, Action<Host, Scene> build) => Add(name, new Factory(build));

    public void Add(string name, ISceneContent content)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (IndexOf(name) >= 0) throw new ArgumentException($"A scene named '{name}' is already in the scenes table.");
        entries.Add((name, content));
    }

    public void Clear() => entries.Clear();

    public int IndexOf(string name)
    {
        for (int i = 0; i < entries.Count; i++) if (entries[i].Name == name) return i;
        return -1;
    }

    internal ISceneContent ContentAt(int index) => entries[index].Content;

    internal int Resolve(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
            throw new ArgumentException($"There is no scene named '{name}' in the scenes table (it has: {(entries.Count == 0 ? "nothing" : string.Join(", ", Names))}).");
        return i;
    }

    internal int Resolve(int index)
    {
        if (index < 0 || index >= entries.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Scene index {index} is outside the scenes table (0..{entries.Count - 1}).");
        return index;
    }
}
