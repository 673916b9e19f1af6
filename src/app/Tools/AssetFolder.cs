using Tallowind.Platform.SceneFiles;

namespace PeepRush.App.Tools;

/// <summary>Finds the asset folder the tools work on: the one given, or the game's own.</summary>
internal static class AssetFolder
{
    public static DiskAssetStore? Find(string? given, TextWriter error)
    {
        if (given is not null)
        {
            if (Directory.Exists(given)) return new DiskAssetStore(given);
            error.WriteLine($"peeprush: expected an asset folder, found no folder '{given}'");
            return null;
        }
        DiskAssetStore? found = DiskAssetStore.FindGameAssets();
        if (found is null) error.WriteLine($"peeprush: expected an assets folder holding {AssetStore.ProjectFileName} here or above, found none (give the folder)");
        return found;
    }
}
