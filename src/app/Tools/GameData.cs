using Tallowind.Platform.SceneFiles;

namespace PeepRush.App.Tools;

/// <summary>
/// The game's data, checked whole before anything runs, by the same rules for <c>validate</c> and for play:
/// what one accepts the other runs, and a session on faulty data gets every fault and never half a scene.
/// </summary>
internal static class GameData
{
    /// <summary>The app starts at the table's first scene, so the table may not be empty.</summary>
    public static readonly SceneTableRules Rules = new(true, [], "");

    /// <summary>The asset files of <paramref name="store"/>, held to the app's rules.</summary>
    public static SceneAssets Read(DiskAssetStore store) => SceneAssets.Open(store, GameComponents.Catalog, Rules);

    /// <summary>
    /// Reads and checks every file of the asset folder <paramref name="folder"/> (the game's own when null).
    /// Returns the assets when they are sound; otherwise null, with every fault, one a line, in
    /// <paramref name="faults"/>. Nothing is written and no scene is loaded: that is the caller's part.
    /// </summary>
    public static SceneAssets? Open(string? folder, out List<string> faults)
    {
        var notFound = new StringWriter();
        DiskAssetStore? store = AssetFolder.Find(folder, notFound);
        if (store is null)
        {
            faults = notFound.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
            return null;
        }
        SceneAssets assets = Read(store);
        faults = assets.CheckAll().Select(f => f.ToString()).ToList();
        return faults.Count == 0 ? assets : null;
    }
}
