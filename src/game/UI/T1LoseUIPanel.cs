/// <summary>The screen of a lost level, without animation.</summary>
public sealed class T1LoseUIPanel : T1EndUIPanel;
