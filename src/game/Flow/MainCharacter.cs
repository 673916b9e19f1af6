using Tallowind.Framework;

/// <summary>The game scene's character.</summary>
public sealed class MainCharacter : Character;
