using Tallowind.Platform;
using Tallowind.Platform.SceneFiles;

namespace PeepRush.App.Tools;

/// <summary>
/// The game's data for a play session: the assets are checked before anything runs, and a session on
/// faulty data gets every fault on standard error (and in the window, through <paramref name="faults"/>)
/// and the exit status 1, never half a scene.
/// </summary>
internal static class GameData
{
    /// <summary>
    /// Checks every asset file, then fills the host's scenes table and loads the first scene. A fault in any
    /// file stops the start, so no scene of the run can fail to load later. Returns false, with the faults
    /// written to <paramref name="error"/> and listed in <paramref name="faults"/>, when the game cannot start.
    /// </summary>
    public static bool TryStart(Host host, TextWriter error, out IReadOnlyList<string> faults)
    {
        faults = [];
        DiskAssetStore? store = AssetFolder.Find(null, error);
        if (store is null)
        {
            faults = ["peeprush: no assets folder was found"];
            return false;
        }
        SceneAssets assets = SceneAssets.Open(store);
        IReadOnlyList<SceneFileError> found = assets.CheckAll();
        faults = found.Count > 0 ? found.Select(f => f.ToString()).ToList()
            : assets.Project.SceneCount == 0 ? ["peeprush: the scenes table of the project file is empty"]
            : [];
        foreach (string f in faults) error.WriteLine(f);
        if (faults.Count > 0) return false;
        assets.Install(host);
        host.LoadScene(assets.Project.SceneNames[0]);
        return true;
    }
}
