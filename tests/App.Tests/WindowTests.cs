namespace PeepRush.App.Tests;

/// <summary>The app as a process: the window's picture, and the message when there is no display.</summary>
public sealed class WindowTests
{
    [WindowFact]
    [Trait("Category", "Window")]
    public void The_window_draws_the_demo_scene_and_saves_frame_60_at_its_size()
    {
        string path = Path.Combine(Path.GetTempPath(), $"peeprush-smoke-{Guid.NewGuid():N}.png");
        try
        {
            AppProcess.Result r = AppProcess.Run(new[] { "--size", "360x640", "--screenshot", path, "--at-frame", "60" }, inWindow: true);

            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
            Assert.True(File.Exists(path), $"no screenshot at {path}\n{r.Output}\n{r.Error}");
            PngImage png = PngImage.Read(path);
            Assert.Equal((360, 640), (png.Width, png.Height));
            // A lit, fogged scene under a HUD has hundreds of shades; one flat colour would have one.
            Assert.True(png.DistinctColours() > 200, $"only {png.DistinctColours()} colours in the picture");
        }
        finally
        {
            File.Delete(path);
        }
    }

    [LinuxFact]
    public void Without_a_display_it_says_so_and_exits_2_instead_of_crashing()
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

        AppProcess.Result r = AppProcess.Run(new[] { "--frames", "1" }, environment: environment);

        Assert.Equal(2, r.ExitCode);
        Assert.Equal("peeprush: no display found; run under a desktop session, or use --headless", r.Error.Split('\n')[0]);
    }
}
