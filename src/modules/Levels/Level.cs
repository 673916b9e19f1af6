using Tallowind.Platform;

namespace Tallowind.Modules;

/// <summary>
/// The root of a level template and of its live copy. Each level names the template that follows it, so
/// levels form a chain that <see cref="LevelManager.LoadNextLevel()"/> walks.
/// </summary>
public class Level : SceneComponent
{
    public Level? nextLevelPrefab;
    public int levelIndex;

    public Level? NextLevelPrefab => nextLevelPrefab;

    /// <summary>The level's number as stored with the level data.</summary>
    public int LevelIndex => levelIndex;

    /// <summary>Takes the level out of play; by default its object is destroyed at the end of the frame.</summary>
    public virtual void Release() => Host.Destroy(SceneObject);

    protected override void Validate(SettingsCheck check)
    {
        // "Level N" is shown and reported as stored, so a file's level counts from 1; code that builds one numbers it after enabling it.
        if (check.IncludesWiring) check.AtLeast(levelIndex, 1, nameof(levelIndex));
    }
}
