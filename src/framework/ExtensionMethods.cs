using Tallowind.Platform;

namespace Tallowind.Framework;

/// <summary>Stateless helpers: layer tests and random picks.</summary>
public static class ExtensionMethods
{
    /// <summary>Whether the mask holds <paramref name="layer"/>, taken modulo 32 (its five low bits).</summary>
    public static bool ContainsLayer(this LayerMask layerMask, int layer) => (layerMask.Value & (1 << (layer & 31))) != 0;

    /// <summary>An element drawn uniformly with the shared generator.</summary>
    public static T Random<T>(this T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (array.Length == 0) throw new ArgumentException("Cannot pick a random element of an empty array.", nameof(array));
        return array[SharedRandom.Range(0, array.Length)];
    }

    /// <summary>An element drawn uniformly with the shared generator.</summary>
    public static T Random<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0) throw new ArgumentException("Cannot pick a random element of an empty list.", nameof(list));
        return list[SharedRandom.Range(0, list.Count)];
    }
}
