using Tallowind.Platform;

namespace Tallowind.Framework;

/// <summary>The base of the character that a player controller controls.</summary>
[ExecutionPriority(-98)]
public class Character : SceneComponent;
