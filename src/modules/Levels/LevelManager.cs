using System.Numerics;
using Tallowind.Framework;
using Tallowind.Platform;

namespace Tallowind.Modules;

/// <summary>
/// Keeps at most one level alive, as a child of its own object: loads a level template by reference, by its
/// place in <see cref="levelPrefabs"/> or as the next of the chain, and announces every load, unload and reload.
/// Failures are results: none for a missing template or an index out of range, false when there is nothing
/// to reload or no next level.
/// </summary>
public class LevelManager : Manager
{
    public Level[] levelPrefabs = [];

    private Level? currentLevelPrefab;
    private Level? currentLevel;

    /// <summary>Raised after a level was created and placed.</summary>
    public event Action<LevelManager>? onNewLevelLoaded;

    /// <summary>Raised after a level was released; its objects last until the end of the frame.</summary>
    public event Action<LevelManager, Level>? onLevelUnloaded;

    /// <summary>Raised after a reload, following the unload and the new-level events.</summary>
    public event Action<LevelManager>? onLevelReloaded;

    public IReadOnlyList<Level> LevelPrefabs => levelPrefabs;

    public Level? CurrentLevel => currentLevel;

    public T? GetCurrentLevel<T>() where T : Level => currentLevel as T;

    /// <summary>Replaces the current level with a copy of <paramref name="levelPrefab"/> at a world pose; none for no template.</summary>
    public virtual Level? LoadLevel(Level? levelPrefab, Vector3 position, Quaternion rotation)
    {
        if (!levelPrefab.Exists()) return null;
        UnloadCurrentLevel();
        currentLevelPrefab = levelPrefab;
        currentLevel = Host.Instantiate(levelPrefab, position, rotation, SceneObject);
        onNewLevelLoaded?.Invoke(this);
        return currentLevel;
    }

    /// <summary>Loads at the manager's own world pose.</summary>
    public Level? LoadLevel(Level? levelPrefab) => LoadLevel(levelPrefab, Transform.Position, Transform.Rotation);

    /// <summary>Loads <see cref="levelPrefabs"/>[<paramref name="levelIndex"/>] at the manager's pose; none outside the list.</summary>
    public Level? LoadLevel(int levelIndex) => LoadLevel(levelIndex, Transform.Position, Transform.Rotation);

    public Level? LoadLevel(int levelIndex, Vector3 position, Quaternion rotation) =>
        (uint)levelIndex < (uint)levelPrefabs.Length ? LoadLevel(levelPrefabs[levelIndex], position, rotation) : null;

    /// <summary>The twin of <see cref="LoadLevel(int)"/> for scene bindings.</summary>
    [Bindable]
    public void LoadLevelNoReturn(int levelIndex) => LoadLevel(levelIndex);

    /// <summary>
    /// Loads the current level's template again, where the current level stands now or at the manager's pose.
    /// False when there is no level.
    /// </summary>
    public bool ReloadLevel(bool useCurrentLevelPosAndRot)
    {
        if (currentLevel is null) return false;
        Level prefab = currentLevelPrefab!;
        Level? loaded = useCurrentLevelPosAndRot
            ? LoadLevel(prefab, currentLevel.Transform.Position, currentLevel.Transform.Rotation)
            : LoadLevel(prefab);
        if (loaded is null) return false;
        onLevelReloaded?.Invoke(this);
        return true;
    }

    [Bindable]
    public void ReloadLevelNoReturn(bool useCurrentLevelPosAndRot) => ReloadLevel(useCurrentLevelPosAndRot);

    /// <summary>Loads the level that the current one names as next, at the manager's pose; false when there is none.</summary>
    public bool LoadNextLevel() => LoadNextLevel(Transform.Position, Transform.Rotation);

    public bool LoadNextLevel(Vector3 position, Quaternion rotation)
    {
        Level? next = NextOfCurrent();
        return next.Exists() && LoadLevel(next, position, rotation) is not null;
    }

    [Bindable]
    public void LoadNextLevelNoReturn() => LoadNextLevel();

    /// <summary>Releases the current level, if any, and announces it.</summary>
    public virtual void UnloadCurrentLevel()
    {
        if (currentLevel is null) return;
        Level released = currentLevel;
        released.Release();
        currentLevelPrefab = null;
        currentLevel = null;
        onLevelUnloaded?.Invoke(this, released);
    }

    private Level? NextOfCurrent()
    {
        if (currentLevel is null) return null;
        Level? next = currentLevel.NextLevelPrefab;
        // A template that names itself as next is, in its copy, a reference to the copy; the chain means the template.
        return ReferenceEquals(next, currentLevel) ? currentLevelPrefab : next;
    }

    protected override void Validate(SettingsCheck check)
    {
        check.NotEmpty(levelPrefabs, nameof(levelPrefabs));
    }
}
