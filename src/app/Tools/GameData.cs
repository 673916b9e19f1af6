using Tallowind.Platform.SceneFiles;

namespace PeepRush.App.Tools;

/// <summary>
/// The game's data for a play session, checked whole before anything runs: a session on faulty data gets
/// every fault and never half a scene.
/// </summary>
internal static class GameData
{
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
        SceneAssets assets = SceneAssets.Open(store, GameComponents.Catalog);
        faults = assets.CheckAll().Select(f => f.ToString()).ToList();
        if (faults.Count == 0 && assets.Project.SceneCount == 0)
            faults.Add($"{store.DisplayPath(AssetStore.ProjectFileName)}: expected at least one scene in the scenes table, found none");
        return faults.Count == 0 ? assets : null;
    }
}
