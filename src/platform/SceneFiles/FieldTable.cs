using System.Collections.Concurrent;
using System.Reflection;

namespace Tallowind.Platform.SceneFiles;

/// <summary>
/// The fields a file may set on a component or a data value: its public instance fields and the private ones
/// marked <see cref="SceneDataAttribute"/> (its own and those of its base classes), less delegates (phase
/// steps) and fields marked <see cref="NotCopiedAttribute"/> (run-time state). Worked out once per class.
/// </summary>
internal static class FieldTable
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> cache = new();

    public static FieldInfo[] For(Type type) => cache.GetOrAdd(type, static t =>
        SceneDataFields(t)
            .Where(f => !typeof(Delegate).IsAssignableFrom(f.FieldType) && !f.IsDefined(typeof(NotCopiedAttribute)))
            .OrderBy(f => f.MetadataToken)
            .ToArray());

    private static IEnumerable<FieldInfo> SceneDataFields(Type type)
    {
        foreach (FieldInfo f in type.GetFields(BindingFlags.Instance | BindingFlags.Public)) yield return f;
        for (Type? t = type; t is not null; t = t.BaseType)
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.IsDefined(typeof(SceneDataAttribute))) yield return f;
    }

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (FieldInfo f in For(type)) if (f.Name == name) return f;
        return null;
    }
}
