/// <summary>The base of the end screens without animation.</summary>
public class T1EndUIPanel : T1BaseUIPanel;
