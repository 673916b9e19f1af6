using Tallowind.Platform;

namespace Tallowind.Framework;

/// <summary>
/// A manager of one scene, listed in the scene's game flow manager and found there by type.
/// Managers wake after the game instance, the game flow manager and the controllers, and before
/// ordinary components, so those find them ready. Subclasses that override a lifecycle step call the base.
/// </summary>
[ExecutionPriority(-95)]
public abstract class Manager : SceneComponent;
