using Tallowind.Framework;

/// <summary>The game scene's UI manager, which shows one panel at a time.</summary>
public sealed class MainUIManager : UIManager;
