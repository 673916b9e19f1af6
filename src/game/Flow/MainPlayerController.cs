using Tallowind.Framework;

/// <summary>The game scene's player controller.</summary>
public sealed class MainPlayerController : PlayerController;
