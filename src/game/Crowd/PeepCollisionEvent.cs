using Tallowind.Platform;

/// <summary>A scene-bound event that hands its listeners the peep a detector caught.</summary>
public sealed class PeepCollisionEvent : SceneEvent<CrowdPeep>;
