using Tallowind.Framework;

/// <summary>A screen that shows and hides at once, without animation.</summary>
public class T1BaseUIPanel : UIPanel;
