/// <summary>The screen over the run: progress and the crowd's size.</summary>
public sealed class PlayingUIPanel : BaseUIPanel;
