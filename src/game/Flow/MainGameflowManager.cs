using Tallowind.Framework;

/// <summary>The game scene's game flow manager.</summary>
public sealed class MainGameflowManager : GameflowManager;
