using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Cameras;
using Tallowind.Platform.Physics;

namespace Tallowind.Framework;

/// <summary>
/// Stateless helpers: picking what lies under a screen point through a camera, layer tests and random picks.
/// The picks cast from the camera's near plane through the screen point into the camera's own physics world;
/// like the world's casts, they pass through triggers.
/// </summary>
public static class ExtensionMethods
{
    /// <summary>The nearest collider on <paramref name="layerMask"/> under the screen point, up to <paramref name="distance"/> along the ray.</summary>
    public static bool RayPickFirst(this Camera camera, Vector2 screenPosition, ref RaycastHit hit, int layerMask = -1, float distance = 100f)
    {
        Ray ray = RayThrough(camera, screenPosition);
        return camera.Host.Physics.Raycast(ray.Origin, ray.Direction, out hit, distance, layerMask);
    }

    /// <summary>Every collider on <paramref name="layerMask"/> under the screen point, nearest first; empty when there is none.</summary>
    public static RaycastHit[] RayPickAll(this Camera camera, Vector2 screenPosition, float distance, int layerMask)
    {
        Ray ray = RayThrough(camera, screenPosition);
        var hits = new List<RaycastHit>();
        camera.Host.Physics.RaycastAll(ray.Origin, ray.Direction, hits, distance, layerMask);
        return hits.ToArray();
    }

    /// <summary>The first collider that a sphere of <paramref name="radius"/>, swept along the ray through the screen point, touches.</summary>
    public static bool SpherePickFirst(this Camera camera, Vector2 screenPosition, float radius, ref RaycastHit hit, int layerMask = -1, float distance = 100f)
    {
        Ray ray = RayThrough(camera, screenPosition);
        return camera.Host.Physics.SphereCast(ray.Origin, radius, ray.Direction, out hit, distance, layerMask);
    }

    /// <summary>Every collider that the swept sphere touches, nearest first; empty when there is none.</summary>
    public static RaycastHit[] SpherePickAll(this Camera camera, Vector2 screenPosition, float radius, int layerMask = -1, float distance = 100f)
    {
        Ray ray = RayThrough(camera, screenPosition);
        var hits = new List<RaycastHit>();
        camera.Host.Physics.SphereCastAll(ray.Origin, radius, ray.Direction, hits, distance, layerMask);
        return hits.ToArray();
    }

    private static Ray RayThrough(Camera camera, Vector2 screenPosition)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return camera.ScreenPointToRay(screenPosition);
    }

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
