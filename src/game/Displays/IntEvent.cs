using Tallowind.Platform;

/// <summary>A scene-bound event that passes one whole number, such as a count that changed.</summary>
public sealed class IntEvent : SceneEvent<int>;
