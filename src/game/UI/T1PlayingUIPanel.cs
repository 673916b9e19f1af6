/// <summary>The screen over the run, without animation.</summary>
public sealed class T1PlayingUIPanel : T1BaseUIPanel;
