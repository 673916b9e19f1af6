namespace Tallowind.Framework;

/// <summary>
/// The controller of the scene's UI: it shows one panel at a time, and its object is the parent under
/// which UI elements are placed at world or screen positions.
/// </summary>
public class UIManager : Controller
{
    private UIPanel? currentPanel;

    public UIPanel? CurrentPanel => currentPanel;

    /// <summary>
    /// Makes <paramref name="panel"/> the one shown, hiding the current panel first; null shows none.
    /// The panel already shown changes nothing. Panels compare by the host's equality, so one destroyed
    /// while shown counts as none and is not touched again.
    /// </summary>
    public void ShowPanel(UIPanel? panel)
    {
        if (panel == currentPanel) return;
        if (currentPanel != null) currentPanel.SetVisibility(false);
        currentPanel = panel;
        if (panel != null) panel.SetVisibility(true);
    }
}
