using Tallowind.Framework;
using Tallowind.Modules;
using Tallowind.Platform;

/// <summary>
/// Starts the scene on the level the run has reached and moves the run on through the level manager's list, the
/// chain of levels: a scene loaded again for a retry starts on the same level, and after the last level of the
/// list the run goes back to the first. The level reached is the place, in the manager's list, of the template whose number the
/// loaded level bears.
/// </summary>
[RequireManager(typeof(LevelManager))]
public sealed class LevelStarter : SceneComponent
{
    /// <summary>The run's progress, kept by the host so that it outlives the scene a retry reloads, and goes with the host.</summary>
    private sealed class Progress
    {
        public int reachedLevel;
    }

    [NotCopied] private LevelManager? levelMgr;
    [NotCopied] private readonly Action<LevelManager> onNewLevelLoaded;

    public LevelStarter() => onNewLevelLoaded = LevelManager_OnNewLevelLoaded;

    /// <summary>The place in the level manager's list of the level the run of the running host is on.</summary>
    public static int ReachedLevel => Host.Running("LevelStarter.ReachedLevel").Services.Get<Progress>().reachedLevel;

    /// <summary>The running host's next scene load starts on the level at <paramref name="place"/> in the level manager's list.</summary>
    public static void StartAt(int place)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(place);
        Host.Running("LevelStarter.StartAt").Services.Get<Progress>().reachedLevel = place;
    }

    protected override void OnBeforeFirstFrame()
    {
        levelMgr = GameInstance.GetManager<LevelManager>()
            ?? throw new InvalidOperationException($"'{DisplayName}' starts the scene's levels, but the game flow manager lists no {nameof(LevelManager)}.");
        levelMgr.onNewLevelLoaded += onNewLevelLoaded;
        // A list that has become shorter than the run's progress starts over.
        int reached = Host.Services.Get<Progress>().reachedLevel;
        if (levelMgr.LoadLevel(reached) is null && levelMgr.LoadLevel(0) is null)
            throw new InvalidOperationException(levelMgr.LevelPrefabs.Count == 0
                ? $"'{DisplayName}' has no level to start: the list of '{levelMgr.DisplayName}' is empty."
                : $"'{DisplayName}' has no level to start: the list of '{levelMgr.DisplayName}' holds {levelMgr.LevelPrefabs.Count} entries, and neither entry {reached} nor entry 0 holds a level.");
    }

    protected override void OnDestroyed()
    {
        if (levelMgr is not null) levelMgr.onNewLevelLoaded -= onNewLevelLoaded;
    }

    /// <summary>
    /// Loads the level after the current one in the level manager's list, or the first once the list has ended:
    /// the list is the chain of levels, held in that one place.
    /// </summary>
    [Bindable]
    public void NextLevel()
    {
        LevelManager manager = levelMgr ?? throw new InvalidOperationException($"'{DisplayName}' moves on before its first frame.");
        if (manager.LoadLevel(Host.Services.Get<Progress>().reachedLevel + 1) is null) manager.LoadLevel(0);
    }

    private void LevelManager_OnNewLevelLoaded(LevelManager manager)
    {
        Level? level = manager.CurrentLevel;
        if (!level.Exists()) return;
        IReadOnlyList<Level> list = manager.LevelPrefabs;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Exists() && list[i].LevelIndex == level.LevelIndex)
            {
                Host.Services.Get<Progress>().reachedLevel = i;
                return;
            }
        }
    }
}
