/// <summary>The base of the screens shown when a level ends.</summary>
public class EndUIPanel : BaseUIPanel;
