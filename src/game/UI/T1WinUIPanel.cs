/// <summary>The screen of a won level, without animation.</summary>
public sealed class T1WinUIPanel : T1EndUIPanel;
