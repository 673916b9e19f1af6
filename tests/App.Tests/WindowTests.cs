/*
 * Starts the app as a process of its own for every test and judges it from outside, by exit code,
 * printed text and the PNG it saves. The tests that open a window pass inWindow, a size, a picture
 * path and a frame number, then decode the picture and look at its size and colours. The expected
 * exit codes are 0 for a normal run, 1 for faulty data and 2 when no usable display is found.
 * Nothing is shared between tests: each makes its own temporary path and deletes it in a finally
 * block.
 */
namespace PeepRush.App.Tests;

/// <summary>The app as a process: the window's picture, and the message when there is no display.</summary>
public sealed class WindowTests
{
    [WindowFact]
    [Trait("Category", "Window")]
    public void The_window_draws_the_game_scene_and_saves_frame_60_at_its_size()
    {
        // The new GUID gives each run a path that did not exist before, so File.Exists below
        // proves that this very run wrote the picture.
        string path = Path.Combine(Path.GetTempPath(), $"peeprush-smoke-{Guid.NewGuid():N}.png");
        try
        {
            AppProcess.Result r = AppProcess.Run(new[] { "--scene", "Game", "--size", "360x640", "--screenshot", path, "--at-frame", "60" }, inWindow: true);

            // Assert.True is used for its message: a failure then shows what the process printed,
            // which a bare comparison of exit codes would lose.
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
            Assert.True(File.Exists(path), $"no screenshot at {path}\n{r.Output}\n{r.Error}");
            PngImage png = PngImage.Read(path);
            Assert.Equal((360, 640), (png.Width, png.Height));
            // A lit, fogged scene under a HUD has hundreds of shades; one flat colour would have one.
            Assert.True(png.DistinctColours() > 200, $"only {png.DistinctColours()} colours in the picture");
        }
        finally
        {
            // File.Delete accepts a missing file, so a run that saved nothing still fails with its
            // own assertion and not with one from the clean-up.
            File.Delete(path);
        }
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void A_scene_is_first_drawn_after_its_first_frame_so_no_bare_sky_flashes_when_it_arrives()
    {
        string path = Path.Combine(Path.GetTempPath(), $"peeprush-arrival-{Guid.NewGuid():N}.png");
        try
        {
            // The game scene arrives in frame 1; its track, crowd and HUD are built in its first frame, frame 2.
            AppProcess.Result r = AppProcess.Run(new[] { "--scene", "Game", "--size", "360x640", "--screenshot", path, "--at-frame", "1" }, inWindow: true);

            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
            // Frame 1 was asked for but frame 2 must be reported: the picture waits until the
            // arriving scene has had its first frame.
            Assert.Contains("at frame 2", r.Output + r.Error);
            PngImage png = PngImage.Read(path);
            int grey = 0;
            // Pixels is one flat byte array, so the index advances by a whole pixel; an alpha
            // byte, if there is one, is stepped over.
            for (int i = 0; i < png.Pixels.Length; i += png.Channels)
            {
                byte red = png.Pixels[i], green = png.Pixels[i + 1], blue = png.Pixels[i + 2];
                // Bytes widen to int before subtracting, so a negative difference stays negative.
                // For example (150, 155, 170) counts, with differences 5 and 20 and red above 140,
                // while (120, 170, 230) fails on its green, 50 above red.
                if (Math.Abs(green - red) < 16 && blue - red is >= 0 and < 40 && red > 140) grey++;   // the floor's bluish grey, not the sky's blue
            }
            // the track's grey floor fills much of the screen; the sky alone has none
            Assert.True(grey > png.Width * png.Height / 10, $"{grey} grey pixels: the track is not drawn");
        }
        finally
        {
            File.Delete(path);
        }
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void Faulty_data_opens_a_screen_listing_the_faults_and_exits_1()
    {
        string folder = Path.Combine(Path.GetTempPath(), $"peeprush-faulty-{Guid.NewGuid():N}");
        string path = Path.Combine(folder, "faults.png");
        Directory.CreateDirectory(Path.Combine(folder, "scenes"));
        File.WriteAllText(Path.Combine(folder, "project.json"), """{ "scenes": ["Main"] }""");
        // The error expected below points at column 88 of this single line, the opening quote of
        // "big" counted from 1, so any edit before that value moves the number.
        File.WriteAllText(Path.Combine(folder, "scenes/Main.scene.json"), """{ "objects": [ { "name": "Label", "components": [ { "component": "TextMesh3D", "size": "big" } ] } ] }""");
        try
        {
            AppProcess.Result r = AppProcess.Run(new[] { "--assets", folder, "--size", "360x640", "--screenshot", path, "--at-frame", "3" }, inWindow: true);

            Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
            Assert.Contains("scenes/Main.scene.json:1:88: Label TextMesh3D.size: expected a number", r.Error);
            Assert.True(File.Exists(path), $"no picture of the error screen\n{r.Output}\n{r.Error}");
            PngImage png = PngImage.Read(path);
            Assert.Equal((360, 640), (png.Width, png.Height));
            Assert.True(png.DistinctColours() > 4, "the error screen shows text");
        }
        finally
        {
            // This throws if the folder is missing, which cannot hide a failure here because the
            // folder is created before the try block.
            Directory.Delete(folder, recursive: true);
        }
    }

    [LinuxTheory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":4242", "cannot connect to the X server at DISPLAY=:4242")]
    public void Without_a_display_it_says_so_and_exits_2_instead_of_crashing(string? display, string why)
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };

        AppProcess.Result r = AppProcess.Run(new[] { "--frames", "1" }, environment: environment);

        Assert.Equal(2, r.ExitCode);
        string[] lines = r.Error.Split('\n');
        // The first line must match in full, while the second only has to contain the reason,
        // which differs by case.
        Assert.Equal("peeprush: no display found; run under a desktop session, or use --headless", lines[0]);
        Assert.Contains(why, lines[1]);
    }

    [XvfbFact]
    [Trait("Category", "Window")]
    public void An_X_server_without_GL_is_no_display_either()
    {
        // This server accepts connections, unlike the one at :4242, so the failure comes a step
        // later, when GLX is looked for, and must still end in exit code 2.
        AppProcess.Result r = AppProcess.Run(new[] { "--frames", "1" }, inWindow: true, xvfbServer: "-screen 0 640x480x24 -extension GLX");

        Assert.Equal(2, r.ExitCode);
        Assert.Contains("has no GLX extension", r.Error);
    }
}
