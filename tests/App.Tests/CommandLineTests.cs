/*
 * Passes argument lists to the command line and checks the exit status and the text on each output
 * stream. Most runs happen in this process through ConsoleCapture; the one that needs a display it
 * cannot open starts the app as a separate process with its own environment. Wrong options come
 * from a table of whole command lines, and the remaining tests cover help, analytics files and
 * short headless runs. The class shares the console collection with BrokenInputTests, so xUnit
 * does not run the two in parallel.
 */
using PeepRush.App.Cli;

namespace PeepRush.App.Tests;

/// <summary>The command line as a player types it: what the app can know is wrong before running anything gives one line naming the option and status 2.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class CommandLineTests
{
    /// <summary>
    /// Takes the arguments already split, as a shell would hand them over, and returns only after
    /// the command has finished.
    /// </summary>
    private static (int Status, string Output, string Error) Run(params string[] args) => ConsoleCapture.Run(() => CommandLine.Run(args));

    /// <summary>
    /// Each row is split at single spaces, so no argument in it can contain one. A dash alone does
    /// not make an option: "--frames -1" must report -1 as a bad value, while "--dt --headless"
    /// must report a missing one. Rows that replay /etc/hostname name a file that exists but is no
    /// recording, so they also show that the clash between options is reported in place of the
    /// file's contents. The paths under /proc and /etc tie the table to Linux.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--size 540", "--size must be WIDTHxHEIGHT")]
    [InlineData("--size 540xtall", "--size must be WIDTHxHEIGHT")]
    [InlineData("--size -540x960", "--size must be WIDTHxHEIGHT")]
    [InlineData("--size 10x960", "from 64 to 8192")]
    [InlineData("--frames -1", "--frames must be a whole number, 0 or more; got '-1'")]
    [InlineData("--frames many", "--frames must be a whole number, 0 or more; got 'many'")]
    [InlineData("--dt 0", "--dt must be more than 0")]
    [InlineData("--dt 2", "--dt must be more than 0")]
    [InlineData("--dt soon", "--dt must be more than 0 and at most 1 second; got 'soon'")]
    [InlineData("--seed 1.5", "1.5")]
    [InlineData("--at-frame 5", "--at-frame goes with --screenshot")]
    [InlineData("--screenshot a.png --at-frame 0", "--at-frame must be a whole number, 1 or more")]
    [InlineData("--headless --screenshot a.png", "cannot be used with --headless")]
    [InlineData("--screenshot a.png --at-frame 60 --frames 30", "--frames 30 ends the run before --at-frame 60")]
    [InlineData("--headless --fullscreen", "cannot be used with --headless")]
    [InlineData("--screenshot /no/such/folder/a.png", "'/no/such/folder' does not exist")]
    [InlineData("--headless --scene nowhere", "no scene named 'nowhere' (the scenes are: Boot, Wordmark, Game, FlowSample, UISample)")]
    [InlineData("--headless --assets /no/such/assets", "--assets: the folder '/no/such/assets' does not exist")]
    [InlineData("--headless --analytics /tmp", "--analytics: '/tmp' is a folder")]
    [InlineData("--headless --analytics /no/such/folder/out.jsonl", "--analytics: the folder '/no/such/folder' does not exist")]
    [InlineData("--headless --analytics /proc/out.jsonl", "--analytics: cannot write to '/proc/out.jsonl'")]
    [InlineData("--screenshot /tmp", "--screenshot: '/tmp' is a folder")]
    [InlineData("--screenshot shot.txt", "--screenshot saves a PNG; give a file name ending in .png, got 'shot.txt'")]
    [InlineData("--screenshot /proc/shot.png", "--screenshot: cannot write into the folder '/proc'")]
    [InlineData("--seed 99999999999", "--seed must be a whole number from -2147483648 to 2147483647; got '99999999999'")]
    [InlineData("--frames", "--frames")]
    [InlineData("bench nosuch", "bench: there is no 'nosuch'; expected one of physics, host, tween, load, draw, nav")]
    [InlineData("bench physics --bodies -1", "--bodies must be a whole number from 1 to 1000000; got '-1'")]
    [InlineData("bench host --objects 2000000000", "--objects must be a whole number from 1 to 1000000")]
    [InlineData("bench load --scene nowhere", "bench load: --scene: there is no scene named 'nowhere'")]
    [InlineData("bench", "bench needs one of physics, host, tween, load, draw, nav")]
    [InlineData("validate /no/such/folder", "expected an asset folder, found no folder '/no/such/folder'")]
    [InlineData("schema /no/such/folder", "expected an asset folder, found no folder '/no/such/folder'")]
    [InlineData("--headless --assets /etc/hostname", "--assets: the folder '/etc/hostname' does not exist")]
    [InlineData("--dt --headless", "--dt needs a value; found the option '--headless' in its place")]
    [InlineData("--headless --seed", "--seed needs a value.")]
    [InlineData("--headless --dt --frames 5", "--dt needs a value; found the option '--frames' in its place")]
    [InlineData("--headless --seed --dt 0.02", "--seed needs a value; found the option '--dt' in its place")]
    [InlineData("--frame 3", "there is no option '--frame'; did you mean '--frames'?")]
    [InlineData("--headles", "there is no option '--headles'; did you mean '--headless'?")]
    [InlineData("--xyzzy", "there is no option '--xyzzy' (see --help)")]
    [InlineData("bench crowd --peep 5", "there is no option '--peep'; did you mean '--peeps'?")]
    [InlineData("bench pool --count -1", "--count must be a whole number from 1 to 100000; got '-1'")]
    [InlineData("bench pool --count abc", "--count must be a whole number from 1 to 100000; got 'abc'")]
    [InlineData("bench gate --peeps -5", "--peeps must be a whole number from 2 to 20000; got '-5'")]
    [InlineData("bench crowd --peeps 100000", "--peeps must be one or more whole numbers from 1 to 20000, separated by commas; got '100000'")]
    [InlineData("--dt 1/0", "--dt must be more than 0 and at most 1 second; got '1/0'")]
    [InlineData("--headless --record /tmp", "--record: '/tmp' is a folder")]
    [InlineData("--headless --record /no/such/folder/run.jsonl", "--record: the folder '/no/such/folder' does not exist")]
    [InlineData("--headless --replay /no/such/run.jsonl", "--replay: there is no file '/no/such/run.jsonl'")]
    [InlineData("--headless --replay /etc/hostname --seed 3", "--replay plays what the file recorded; --seed cannot be used with it")]
    [InlineData("--replay /etc/hostname --autoplay", "--autoplay cannot be used with it")]
    [InlineData("--headless --replay /etc/hostname --press 10:key:W", "--press cannot be used with it")]
    [InlineData("--headless --watch", "--watch needs a window")]
    [InlineData("--watch --record run.jsonl", "the run cannot be recorded")]
    [InlineData("--screenshot-every 60", "--screenshot-every goes with --screenshot FILE")]
    [InlineData("--screenshot a.png --screenshot-every 60 --at-frame 5", "give one of them")]
    [InlineData("--headless --profile /etc/hostname", "--profile: '/etc/hostname' is a file")]
    [InlineData("--headless --profile /tmp --fresh", "--fresh starts without saved progress")]
    [InlineData("--headless --profile /tmp --record run.jsonl", "--profile cannot be used with it")]
    [InlineData("--headless --press 10:key:Nope", "--press takes FRAME:key:NAME")]
    [InlineData("--headless --press 0:key:P", "--press takes FRAME:key:NAME")]
    [InlineData("--headless --press 10:tap:0.5,1.5", "--press takes FRAME:key:NAME")]
    [InlineData("--headless --replay /etc/hostname --press 10:key:P", "--press cannot be used with it")]
    public void A_bad_option_gives_one_line_naming_it_and_status_2(string args, string expected)
    {
        (int status, _, string error) = Run(args.Split(' '));

        Assert.Equal(CommandLine.UsageError, status);
        // The expected text may be any part of the message, so a row can pin the option's name
        // alone or the whole wording.
        Assert.Contains(expected, error);
        // TrimEnd drops the final line break, which would otherwise split off an empty second
        // entry and fail a correct message.
        Assert.Single(error.TrimEnd().Split('\n'));
    }

    [Fact]
    public void A_run_refused_for_its_scene_or_its_display_leaves_no_analytics_file()
    {
        // The Guid makes a name that no other run uses, so a file found at this path can only have
        // been created by the commands below.
        string path = Path.Combine(Path.GetTempPath(), $"peeprush-analytics-{Guid.NewGuid():N}.jsonl");
        try
        {
            // The folder for the analytics file is fine here and only the scene is wrong, so a
            // file left behind would mean it was opened before the scene was checked.
            Assert.Equal(CommandLine.UsageError, Run("--headless", "--scene", "nowhere", "--analytics", path).Status);
            Assert.False(File.Exists(path));

            // These variables are given to a child process, which keeps the change away from the
            // tests running in this one. The command leaves out --headless, so it has to open a
            // display and fails at that step.
            var noDisplay = new Dictionary<string, string?> { ["DISPLAY"] = ":4242", ["WAYLAND_DISPLAY"] = null };
            Assert.Equal(CommandLine.UsageError, AppProcess.Run(["--frames", "1", "--analytics", path], environment: noDisplay).ExitCode);
            Assert.False(File.Exists(path));
        }
        finally
        {
            // Deleting a file that does not exist is no error, so this cleans up after a failure
            // and does nothing after a pass.
            File.Delete(path);
        }
    }

    [Fact]
    public void Help_lists_every_play_option()
    {
        (int status, string output, _) = Run("--help");

        Assert.Equal(0, status);
        foreach (string option in new[] { "--scene", "--seed", "--size", "--fullscreen", "--headless", "--frames", "--dt", "--screenshot", "--at-frame", "--analytics", "--record", "--replay", "--watch", "--screenshot-every", "bench" })
            Assert.Contains(option, output);
    }

    /// <summary>
    /// No scene is named, so the run starts at the default, Boot. Three frames end long before the
    /// change of scene at frame 120, which is why the closing line still names Boot.
    /// </summary>
    [Fact]
    public void A_headless_run_plays_the_first_scene_for_the_frames_asked()
    {
        (int status, string output, string error) = Run("--headless", "--frames", "3", "--seed", "7", "--size", "360x640");

        Assert.Equal(0, status);
        Assert.Equal("", error);
        Assert.Contains("ran 3 frames of 'Boot' headless", output);
    }

    [Fact]
    public void A_run_with_analytics_opens_the_file_for_its_reports_after_the_last_whole_line()
    {
        string path = Path.Combine(Path.GetTempPath(), $"peeprush-analytics-{Guid.NewGuid():N}.jsonl");
        // The second line is cut off with no line break, as a run stopped in the middle of a write
        // would leave it. The command must keep the whole first line and drop the broken one, so
        // that a later report starts on a line of its own.
        File.WriteAllText(path, "{\"kind\":\"game_started\"}\n{\"kind\":\"game_fin");
        try
        {
            (int status, _, string error) = Run("--headless", "--frames", "3", "--analytics", path);

            Assert.Equal(0, status);
            Assert.Equal("", error);
            Assert.Equal("{\"kind\":\"game_started\"}\n", File.ReadAllText(path)); // the boot scene reports nothing
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Each scene change is expected at an exact frame: 2 seconds x 60 frames = 120, then 240. The
    /// whole output is compared in order, so an extra line fails as well as a missing one. The run
    /// goes on to frame 600, well past the last change, so the closing line names Game and the
    /// empty error text covers the game scene too.
    /// </summary>
    [Fact]
    public void A_headless_run_from_the_default_start_goes_through_the_boot_logos_to_the_game()
    {
        (int status, string output, string error) = Run("--headless", "--frames", "600");

        Assert.Equal(0, status);
        Assert.Equal("", error);
        // Two seconds of each logo at 60 frames a second.
        Assert.Equal(
            ["peeprush: frame 0: scene 'Boot' loaded.", "peeprush: frame 120: scene 'Wordmark' loaded.", "peeprush: frame 240: scene 'Game' loaded.", "peeprush: ran 600 frames of 'Game' headless."],
            output.TrimEnd().Split('\n'));
    }
}
