using Tallowind.Platform;
using Tallowind.Platform.UI;

namespace Tallowind.Framework;

/// <summary>
/// The controller of the scene's UI: it shows one panel at a time, and its object is the parent under
/// which UI elements are placed at world or screen positions. Its object carries the scene's canvas.
/// </summary>
public class UIManager : Controller
{
    private Canvas? mainCanvas;
    private UIPanel? currentPanel;

    /// <summary>The canvas on this object, taken on creation.</summary>
    public Canvas MainCanvas =>
        mainCanvas ?? throw new InvalidOperationException($"'{DisplayName}' has no canvas before its creation step.");

    public UIPanel? CurrentPanel => currentPanel;

    protected override void OnCreate()
    {
        base.OnCreate();
        mainCanvas = GetComponent<Canvas>()
            ?? throw new InvalidOperationException($"'{DisplayName}' needs a UI canvas on its own object.");
    }

    /// <summary>
    /// Makes <paramref name="panel"/> the one shown, hiding the current panel first; null shows none.
    /// The panel already shown changes nothing. Panels compare by the host's equality, so one destroyed
    /// while shown counts as none and is not touched again.
    /// </summary>
    public void ShowPanel(UIPanel? panel)
    {
        if (panel == currentPanel) return;
        if (currentPanel.Exists()) currentPanel.SetVisibility(false);
        currentPanel = panel;
        if (panel.Exists()) panel.SetVisibility(true);
    }
}
