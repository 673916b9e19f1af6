namespace Tallowind.Framework;

/// <summary>The scenes table of the game: scene names by build index. Project data, so users work on a copy.</summary>
public sealed class ScenesInfo
{
    public string[] sceneNames;

    public ScenesInfo(string[] sceneNames)
    {
        ArgumentNullException.ThrowIfNull(sceneNames);
        this.sceneNames = sceneNames;
    }

    /// <summary>The first build index whose name is <paramref name="sceneName"/> (ordinal), -1 when none is.</summary>
    public int GetScene(string sceneName)
    {
        for (int i = 0; i < sceneNames.Length; i++)
            if (string.Equals(sceneNames[i], sceneName, StringComparison.Ordinal)) return i;
        return -1;
    }

    public string GetSceneName(int sceneBuildIndex)
    {
        if ((uint)sceneBuildIndex >= (uint)sceneNames.Length)
            throw new ArgumentOutOfRangeException(nameof(sceneBuildIndex),
                $"Build index {sceneBuildIndex} is outside the scenes table (it has {sceneNames.Length} scene{(sceneNames.Length == 1 ? "" : "s")}).");
        return sceneNames[sceneBuildIndex];
    }

    /// <summary>A copy that shares nothing with this table.</summary>
    public ScenesInfo Copy() => new((string[])sceneNames.Clone());
}
