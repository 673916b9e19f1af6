/*
 * Takes a loading screen through showing, progress, hiding and showing again. The scene callback
 * builds a background, a bar and a half-clear label, and the test reads their colours and
 * visibility after set numbers of frames. The background's opacity serves as the measure of the
 * fade, and the overlays are compared with it.
 */
using Tallowind.Platform;
using Tallowind.Platform.UI;

namespace PeepRush.Game.Tests.UI;

public sealed class ProgressLoadingScreenTests : IDisposable
{
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void The_bar_shows_the_progress_and_fades_with_the_background_each_part_keeping_its_own_opacity()
    {
        // Filled in by the scene callback, so they can be used only after LoadScene.
        Image background = null!, bar = null!;
        UIText label = null!;
        ProgressLoadingScreen screen = null!;
        // Built as a scene is, so the screen's fields are set before its creation step.
        w.Host.Scenes.Add("Loading", (h, _) =>
        {
            SceneObject root = h.CreateObject("Loading Screen");
            background = h.CreateObject("Background", root).AddComponent<Image>();
            bar = h.CreateObject("Bar", root).AddComponent<Image>();
            bar.type = ImageType.Filled;
            label = h.CreateObject("Label", root).AddComponent<UIText>();
            // An opacity below one shows whether the fade scales the label's own value or
            // overwrites it.
            label.color = new Color(1f, 1f, 1f, 0.8f);
            screen = root.AddComponent<ProgressLoadingScreen>();
            screen.progressBar = bar;
            screen.overlays = [bar, label];
        });
        w.Host.LoadScene("Loading");
        Assert.False(label.Visible);
        Assert.Equal(0f, label.Color.A);

        screen.Show();
        w.Frame(30);
        float cover = background.Color.A;
        Assert.InRange(cover, 0.3f, 0.7f);
        // At a cover of 0.5, for example, the label should stand at 0.4.
        Assert.Equal(0.8f * cover, label.Color.A, 5);
        Assert.True(label.Visible && bar.Visible);
        w.Frame(30);
        screen.SetProgress(0.4f);
        Assert.Equal(0.4f, bar.FillAmount);
        // Fully shown, the label returns to its own 0.8 and not to 1.
        Assert.Equal(0.8f, label.Color.A, 5);

        screen.Hide();
        w.Frame(60);
        Assert.False(bar.Visible || label.Visible || background.Visible);

        screen.Show();
        // Read without a frame in between, so the 0.4 of the last load is gone before anything is
        // drawn.
        Assert.Equal(0f, bar.FillAmount);  // a new load starts from an empty bar
        Assert.Empty(w.Problems());
    }
}
