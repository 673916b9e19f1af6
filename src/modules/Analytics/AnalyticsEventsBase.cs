using Tallowind.Framework;
using Tallowind.Platform;

namespace Tallowind.Modules;

/// <summary>
/// The base of a game's analytics hooks: it hears every new level and every score change and passes each
/// to an overridable hook, empty here. It wakes after the managers, so it finds them ready.
/// </summary>
[ExecutionPriority(1)]
[RequireManager(typeof(LevelManager))]
public class AnalyticsEventsBase : SceneComponent
{
    private LevelManager? levelMgr;
    private ScoreManager? scoreMgr;

    protected override void OnCreate()
    {
        levelMgr = GameInstance.RequireManager<LevelManager>(this);
        levelMgr.onNewLevelLoaded += OnNewLevelLoaded;
        // The score is optional: without a score manager only its hook is left unused.
        scoreMgr = GameInstance.GetManager<ScoreManager>();
        if (scoreMgr is not null) scoreMgr.onScoreChanged += OnScoreChanged;
    }

    protected override void OnDestroyed()
    {
        // The managers may outlive a hook removed on its own.
        if (levelMgr is not null) levelMgr.onNewLevelLoaded -= OnNewLevelLoaded;
        if (scoreMgr is not null) scoreMgr.onScoreChanged -= OnScoreChanged;
    }

    protected virtual void OnNewLevelLoaded(LevelManager levelMgr) { }

    protected virtual void OnScoreChanged(ScoreManager scoreMgr) { }
}
