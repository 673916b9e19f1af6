using System.Globalization;
using Tallowind.Framework;
using Tallowind.Modules;
using Tallowind.Platform;
using Tallowind.Platform.UI;

/// <summary>Shows "Level N" for every level the level manager loads, N being the level's own stored number.</summary>
[RequireManager(typeof(LevelManager))]
public class LevelTextUI : SceneComponent
{
    public UIText? textMesh;

    private LevelManager? levelMgr;

    protected override void OnCreate()
    {
        // Left empty in the data, the text is the one on this object.
        textMesh ??= GetComponent<UIText>();
        levelMgr = GameInstance.RequireManager<LevelManager>(this);
        levelMgr.onNewLevelLoaded += OnNewLevelLoaded;
    }

    protected override void OnDestroyed()
    {
        if (levelMgr is not null) levelMgr.onNewLevelLoaded -= OnNewLevelLoaded;
    }

    protected virtual void OnNewLevelLoaded(LevelManager lvlMgr)
    {
        Level? level = lvlMgr.CurrentLevel;
        if (textMesh.Exists() && level.Exists()) textMesh.Text = "Level " + level.LevelIndex.ToString(CultureInfo.InvariantCulture);
    }
}
