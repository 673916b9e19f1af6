/*
 * Checks how a UI manager finds its canvas and switches between panels. Each test builds scene
 * objects in its own TestWorld, drives ShowPanel and then reads back the current panel, the
 * objects' active flags or the problems the world collected. Panels are made as children of the
 * manager's object, and Dispose ends the world after each test.
 */
using Tallowind.Platform;
using Tallowind.Platform.UI;

namespace Tallowind.Framework.Tests;

public sealed class UIManagerTests : IDisposable
{
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    private UIManager NewUIManager()
    {
        // The canvas is added before the manager, so it is already on the object when the manager
        // comes alive and looks for it.
        SceneObject o = w.Create("UI");
        o.AddComponent<Canvas>();
        return o.AddComponent<UIManager>();
    }

    [Fact]
    public void The_UI_manager_takes_the_canvas_on_its_own_object_and_says_when_there_is_none()
    {
        UIManager ui = NewUIManager();
        Assert.Same(ui.GetComponent<Canvas>(), ui.MainCanvas);

        w.Create("Bare").AddComponent<UIManager>();
        Assert.Contains(w.Problems(), p => p.Contains("'Bare (UIManager)' needs a UI canvas on its own object"));
    }

    [Fact]
    public void ShowPanel_hides_the_current_panel_before_showing_the_next_and_repeats_change_nothing()
    {
        var log = new List<string>();
        UIManager ui = NewUIManager();
        LoggingPanel Panel(string name)
        {
            var p = w.Create(name, ui.SceneObject).AddComponent<LoggingPanel>();
            p.log = log;
            return p;
        }
        LoggingPanel a = Panel("A"), b = Panel("B");

        // Both panels append to one shared list, so the log proves the order across panels as well
        // as the number of calls: the second ShowPanel(a) and the second ShowPanel(null) must add
        // nothing.
        ui.ShowPanel(a);
        ui.ShowPanel(a);
        ui.ShowPanel(b);
        Assert.Same(b, ui.CurrentPanel);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.True(b.SceneObject.ActiveSelf);
        ui.ShowPanel(null);
        ui.ShowPanel(null);

        Assert.Equal(["show A", "hide A", "show B", "hide B"], log);
        Assert.Null(ui.CurrentPanel);
        Assert.False(b.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_panel_destroyed_while_shown_is_not_hidden_again_when_the_next_one_is_shown()
    {
        UIManager ui = NewUIManager();
        var gone = w.Create("Gone", ui.SceneObject).AddComponent<UIPanel>();
        var next = w.Create("Next", ui.SceneObject).AddComponent<UIPanel>();
        ui.ShowPanel(gone);
        w.Host.Destroy(gone.SceneObject);
        // The frame runs between the destroy and the next switch, so ShowPanel meets a current
        // panel whose object is already gone.
        w.Frame();

        ui.ShowPanel(next);

        Assert.Same(next, ui.CurrentPanel);
        Assert.True(next.SceneObject.ActiveSelf);
        Assert.Empty(w.Problems());
    }
}
