namespace Tallowind.Platform;

/// <summary>
/// A scene load in progress. An asynchronous load prepares the scene at the end of the frame it was
/// asked in (progress 0.5) and switches at the end of the next one (progress 1, done); a direct load
/// does both at the end of the frame it was asked in.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex, string name, SceneLoadMode mode, bool asynchronous)
    {
        BuildIndex = buildIndex;
        SceneName = name;
        Mode = mode;
        Asynchronous = asynchronous;
    }

    public int BuildIndex { get; }
    public string SceneName { get; }
    public SceneLoadMode Mode { get; }
    internal bool Asynchronous { get; }
    internal bool Prepared { get; set; }

    /// <summary>0 when asked, 1 when the scene is loaded.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>The loaded scene, once done.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Raised once, when the scene has been loaded.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete(Scene scene)
    {
        Scene = scene;
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
