/// <summary>The screen of a lost level.</summary>
public sealed class LoseUIPanel : EndUIPanel;
