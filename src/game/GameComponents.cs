using System.Reflection;
using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.SceneFiles;

/// <summary>
/// The component classes the game's files may name: those of every layer, from the host up to the game.
/// The window, the asset tools and the game's tests read the assets with this catalog.
/// </summary>
public static class GameComponents
{
    private static readonly Lazy<ComponentCatalog> catalog = new(() => new ComponentCatalog(
    [
        typeof(Host).Assembly,
        typeof(GameInstance).Assembly,
        // By name while the module layer has no class of its own to point at.
        Assembly.Load(new AssemblyName("Tallowind.Modules")),
        typeof(GameComponents).Assembly,
    ]));

    public static ComponentCatalog Catalog => catalog.Value;
}
