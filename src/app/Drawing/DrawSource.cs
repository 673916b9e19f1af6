using Tallowind.Platform;

namespace PeepRush.App.Drawing;

/// <summary>
/// A component that adds to the frame's draw list what the host's render model does not hold:
/// screen-space UI items and particles. Enabled sources are kept in a list per host, in the order
/// they were enabled, so the collector walks them without searching the scene.
/// </summary>
internal abstract class DrawSource : SceneComponent
{
    private static readonly Dictionary<Host, List<DrawSource>> ByHost = new();

    /// <summary>Adds this source's items; <paramref name="width"/> and <paramref name="height"/> are the window's pixels.</summary>
    public abstract void Fill(DrawList list, int width, int height);

    /// <summary>The enabled sources of <paramref name="host"/>, or null when it has none.</summary>
    public static List<DrawSource>? EnabledIn(Host host) => ByHost.GetValueOrDefault(host);

    protected override void OnEnable()
    {
        if (!ByHost.TryGetValue(Host, out List<DrawSource>? list)) ByHost[Host] = list = new List<DrawSource>();
        list.Add(this);
    }

    protected override void OnDisable()
    {
        if (!ByHost.TryGetValue(Host, out List<DrawSource>? list)) return;
        list.Remove(this);
        if (list.Count == 0) ByHost.Remove(Host);
    }
}
