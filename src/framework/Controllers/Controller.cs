using Tallowind.Platform;

namespace Tallowind.Framework;

/// <summary>The framework's bridge between the host's player input and game code.</summary>
[ExecutionPriority(-98)]
public abstract class Controller : SceneComponent;
