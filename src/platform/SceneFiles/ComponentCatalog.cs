using System.Reflection;

namespace Tallowind.Platform.SceneFiles;

/// <summary>
/// The component classes that files may name: the concrete <see cref="SceneComponent"/> classes of the
/// assemblies its caller hands it (the layers the caller sees, a test's own assembly). A name in a file is
/// only ever looked up here, never handed to the runtime's type loader.
/// </summary>
public sealed class ComponentCatalog
{
    private readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);
    private readonly List<Type> types = new();
    private readonly HashSet<Assembly> assemblies = new();

    public ComponentCatalog(IEnumerable<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        foreach (Assembly a in assemblies.Distinct())
        {
            this.assemblies.Add(a);
            foreach (Type t in ExportedComponents(a))
            {
                types.Add(t);
                AddName(t.Name, t);
                AddName(FullName(t), t);
            }
        }
        types.Sort(static (a, b) => string.CompareOrdinal(FullName(a), FullName(b)));
    }

    /// <summary>Every class that can be named, ordered by full name.</summary>
    public IReadOnlyList<Type> Types => types;

    /// <summary>
    /// Whether <paramref name="type"/> is declared in one of the catalog's assemblies, so that a field of it
    /// may be filled as plain data. Host objects and the host itself never are.
    /// </summary>
    public bool IsProjectType(Type type) =>
        assemblies.Contains(type.Assembly) && !typeof(HostObject).IsAssignableFrom(type) && type != typeof(Host);

    /// <summary>The name a file uses for the class: its own name, or its full name where two classes share one.</summary>
    public string NameOf(Type type) => byName.TryGetValue(type.Name, out List<Type>? same) && same.Count > 1 ? FullName(type) : type.Name;

    /// <summary>Finds a class by its name or its full name (nested classes with '+'); the error says what went wrong.</summary>
    public bool TryResolve(string name, out Type type, out string error)
    {
        type = typeof(SceneComponent);
        if (byName.TryGetValue(name, out List<Type>? found))
        {
            if (found.Count == 1)
            {
                type = found[0];
                error = "";
                return true;
            }
            error = $"expected one component class, found several named '{name}' (write one of: {string.Join(", ", found.Select(FullName))})";
            return false;
        }
        Assembly? elsewhere = AssemblyNotGiven(name);
        if (elsewhere is not null)
        {
            error = $"expected a component class of the project, found '{name}', a component of {elsewhere.GetName().Name}, an assembly this catalog was not given";
            return false;
        }
        string? near = Nearest(name);
        error = $"expected a component class of the project, found '{name}'" + (near is null ? "" : $" (did you mean '{near}'?)");
        return false;
    }

    /// <summary>
    /// The already loaded assembly, outside the catalog, that has a component of that name: a file of the
    /// game read with a catalog of the lower layers only, say. Nothing is loaded for the question.
    /// </summary>
    private Assembly? AssemblyNotGiven(string name)
    {
        Assembly platform = typeof(SceneComponent).Assembly;
        string platformName = platform.GetName().Name!;
        foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assemblies.Contains(a) || a.IsDynamic) continue;
            // Only an assembly built on the host can hold components.
            if (a != platform && !Array.Exists(a.GetReferencedAssemblies(), r => r.Name == platformName)) continue;
            foreach (Type t in ExportedComponents(a))
                if (t.Name == name || FullName(t) == name) return a;
        }
        return null;
    }

    private void AddName(string name, Type t)
    {
        if (!byName.TryGetValue(name, out List<Type>? list)) byName[name] = list = new List<Type>(1);
        if (!list.Contains(t)) list.Add(t);
    }

    private string? Nearest(string name)
    {
        string? best = null;
        int bestDistance = 3;
        foreach (Type t in types)
        {
            int d = EditDistance.Between(name, t.Name, bestDistance);
            if (d < bestDistance) { bestDistance = d; best = NameOf(t); }
        }
        return best;
    }

    internal static string FullName(Type t) => t.FullName ?? t.Name;

    private static IEnumerable<Type> ExportedComponents(Assembly a)
    {
        Type[] all;
        try { all = a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { all = e.Types.Where(t => t is not null).ToArray()!; }
        foreach (Type t in all)
        {
            if (t.IsAbstract || t.ContainsGenericParameters || !t.IsSubclassOf(typeof(SceneComponent))) continue;
            if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null) continue;
            yield return t;
        }
    }
}

/// <summary>Edit distance for "did you mean" hints, given up early past a bound.</summary>
internal static class EditDistance
{
    public static int Between(string a, string b, int bound)
    {
        if (Math.Abs(a.Length - b.Length) >= bound) return bound;
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) previous[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            int rowMin = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
                rowMin = Math.Min(rowMin, current[j]);
            }
            if (rowMin >= bound) return bound;
            (previous, current) = (current, previous);
        }
        return Math.Min(previous[b.Length], bound);
    }
}
