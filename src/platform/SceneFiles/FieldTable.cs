using System.Collections.Concurrent;
using System.Reflection;

namespace Tallowind.Platform.SceneFiles;

/// <summary>
/// The fields a file may set on a component or a data value: its public instance fields, less delegates
/// (phase steps) and fields marked <see cref="NotCopiedAttribute"/> (run-time state). Worked out once per class.
/// </summary>
internal static class FieldTable
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> cache = new();

    public static FieldInfo[] For(Type type) => cache.GetOrAdd(type, static t =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => !typeof(Delegate).IsAssignableFrom(f.FieldType) && !f.IsDefined(typeof(NotCopiedAttribute)))
            .OrderBy(f => f.MetadataToken)
            .ToArray());

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (FieldInfo f in For(type)) if (f.Name == name) return f;
        return null;
    }
}
