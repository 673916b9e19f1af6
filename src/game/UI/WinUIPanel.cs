/// <summary>The screen of a won level.</summary>
public sealed class WinUIPanel : EndUIPanel;
