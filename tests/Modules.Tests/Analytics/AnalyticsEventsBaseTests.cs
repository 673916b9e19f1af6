/*
 * Checks how AnalyticsEventsBase passes level and score events to a subclass. RecordingAnalytics
 * overrides both hooks and writes what it hears into one list, so a test can compare content,
 * order and count together. The tests load a scene with or without a score manager, act on the
 * managers, then read the list. The hooks are created before the managers in one test and after
 * them in the others.
 */
namespace Tallowind.Modules.Tests.Analytics;

public sealed class AnalyticsEventsBaseTests : IDisposable
{
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void A_subclass_hears_new_levels_and_score_changes_through_its_overrides()
    {
        LevelManager levels = null!;
        ScoreManager score = null!;
        RecordingAnalytics hooks = null!;
        ModuleScene.Load(w, s =>
        {
            hooks = s.Host.CreateObject("Analytics").AddComponent<RecordingAnalytics>(); // created first, woken after the managers
            levels = s.AddManager<LevelManager>();
            score = s.AddManager<ScoreManager>();
        });
        levels.LoadLevel(LevelOne());
        score.AddScore(3f);
        score.AddScore(0f);     // no change, no hook
        score.MultiplyScore(1f);

        Assert.Equal(["level Level 1", "score 2"], hooks.heard);
        // The hook must receive the very manager that raised the event, not just equal data.
        Assert.Same(levels, hooks.levelMgr);
        Assert.Same(score, hooks.scoreMgr);
    }

    [Fact]
    public void Without_a_score_manager_only_the_level_hook_is_subscribed()
    {
        (LevelManager levels, RecordingAnalytics hooks) = LoadLevelsAndHooks();
        levels.LoadLevel(LevelOne());
        Assert.Equal(["level Level 1"], hooks.heard);
        // A missing score manager must also go unreported: no problem may be logged for it.
        Assert.Empty(w.Problems());
    }

    [Fact]
    public void A_destroyed_hook_hears_nothing_more()
    {
        (LevelManager levels, RecordingAnalytics hooks) = LoadLevelsAndHooks();
        hooks.SceneObject.Destroy();
        // The level is loaded a frame after the destroy, when the hook's object is gone. A
        // subscription left behind would then still add an entry.
        w.Frame();
        levels.LoadLevel(LevelOne());
        Assert.Empty(hooks.heard);
    }

    /// <summary>A scene with a level manager and, created after it, the hooks; no frame has run yet.</summary>
    private (LevelManager, RecordingAnalytics) LoadLevelsAndHooks()
    {
        // Both locals are filled inside the load callback, so they hold real objects by the time
        // Load returns and the tuple is built.
        LevelManager levels = null!;
        RecordingAnalytics hooks = null!;
        ModuleScene.Load(w, s =>
        {
            levels = s.AddManager<LevelManager>();
            hooks = s.Host.CreateObject("Analytics").AddComponent<RecordingAnalytics>();
        });
        return (levels, hooks);
    }

    /// <summary>
    /// The name matters: the recorder writes it into its list, which gives the expected "level
    /// Level 1".
    /// </summary>
    private Level LevelOne() => w.Host.CreateTemplate("Level 1").AddComponent<Level>();

    /// <summary>
    /// Both overrides append to the same list, so the order between level and score events is kept
    /// as well.
    /// </summary>
    private sealed class RecordingAnalytics : AnalyticsEventsBase
    {
        public readonly List<string> heard = new();
        public LevelManager? levelMgr;
        public ScoreManager? scoreMgr;

        protected override void OnNewLevelLoaded(LevelManager levelMgr)
        {
            // The parameter hides the field of the same name, so "this." is needed to store the
            // manager.
            this.levelMgr = levelMgr;
            heard.Add("level " + levelMgr.CurrentLevel!.Name);
        }

        protected override void OnScoreChanged(ScoreManager scoreMgr)
        {
            this.scoreMgr = scoreMgr;
            heard.Add("score " + scoreMgr.CurrentScore);
        }
    }
}
