namespace Tallowind.Framework;

/// <summary>The controller of the scene's UI: it shows one panel at a time and is the parent of placed UI elements.</summary>
public class UIManager : Controller
{
    private UIPanel? currentPanel;

    public UIPanel? CurrentPanel => currentPanel;

    /// <summary>Makes <paramref name="panel"/> the one shown: the current panel is hidden first. Null shows none; the current panel again changes nothing.</summary>
    public void ShowPanel(UIPanel? panel)
    {
        if (ReferenceEquals(panel, currentPanel)) return;
        if (currentPanel is not null) currentPanel.SetVisibility(false);
        currentPanel = panel;
        if (panel is not null) panel.SetVisibility(true);
    }
}
