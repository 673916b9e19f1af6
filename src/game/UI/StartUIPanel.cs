/// <summary>The start screen: the invitation to tap and play.</summary>
public sealed class StartUIPanel : BaseUIPanel;
