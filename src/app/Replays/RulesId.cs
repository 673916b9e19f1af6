using System.Security.Cryptography;
using System.Text;
using Tallowind.Platform.SceneFiles;

namespace PeepRush.App.Replays;

/// <summary>
/// The id of the rules a run is played by, written into every replay so that none is played by other rules:
/// <see cref="CodeVersion"/>, which a change to the game's code that changes how it plays raises, and a hash of
/// the game's data (the project file, the scenes and the templates; line ends do not count).
/// </summary>
internal static class RulesId
{
    /// <summary>Raise this when a change to the code changes how the game plays, so that older replays are refused rather than diverging.</summary>
    public const int CodeVersion = 7;

    private static readonly string[] Folders = [SceneAssets.SceneFolder, SceneAssets.TemplateFolder];

    public static string Of(AssetStore store)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var files = new List<string> { AssetStore.ProjectFileName };
        foreach (string folder in Folders) files.AddRange(store.List(folder, ".json"));
        foreach (string file in files)
        {
            if (!store.Exists(file)) continue;
            hash.AppendData(Encoding.UTF8.GetBytes(file + "\n"));
            hash.AppendData(Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(store.Read(file)).Replace("\r\n", "\n")));
            hash.AppendData("\0"u8);
        }
        return $"code {CodeVersion}, data {Convert.ToHexStringLower(hash.GetHashAndReset())[..16]}";
    }
}
