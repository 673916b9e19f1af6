using Tallowind.Framework;

namespace Tallowind.Modules;

/// <summary>A scene object that changes the score when its trigger, bound in scene data, fires.</summary>
[RequireManager(typeof(ScoreManager))]
public abstract class Scorable : Registerable<Scorable, ScoreManager>
{
    private ScoreManager? scoreMgr;

    /// <summary>The scene's score manager, found on creation.</summary>
    public ScoreManager ScoreMgr => scoreMgr ?? throw new InvalidOperationException($"'{DisplayName}' has no score manager before its creation step.");

    protected override void OnCreate()
    {
        base.OnCreate();
        scoreMgr = GameInstance.GetManager<ScoreManager>();
    }

    public abstract void Trigger();
}
