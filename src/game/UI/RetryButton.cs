using Tallowind.Platform;

/// <summary>Starts the level over by loading the whole scene again.</summary>
public sealed class RetryButton : SceneComponent
{
    /// <summary>Loads the active scene again, directly: the scene, its game flow and its states begin anew.</summary>
    [Bindable]
    public void Retry() => Host.LoadScene(Host.ActiveScene.Name);
}
