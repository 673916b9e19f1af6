/// <summary>The start screen, without animation.</summary>
public sealed class T1StartUIPanel : T1BaseUIPanel;
