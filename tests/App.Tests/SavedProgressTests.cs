using System.Globalization;
using System.Text.RegularExpressions;
using PeepRush.App.Cli;

namespace PeepRush.App.Tests;

/// <summary>Runs of the app that keep their progress in a profile folder of their own, as a player's runs do in theirs.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class SavedProgressTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "peeprush-profile-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private (int Status, string Output, string Error) Run(params string[] args) =>
        ConsoleCapture.Run(() => CommandLine.Run([.. args, "--profile", folder]));

    [Fact]
    public void A_second_run_starts_on_the_level_the_first_reached_with_its_coins()
    {
        (int status, string output, _) = Run("--headless", "--autoplay", "--seed", "1", "--frames", "1000");
        Assert.Equal(0, status);
        Assert.Contains("level result=win level=1 ", output);
        // Each peep brought to the door is a coin at least (the stair multiplies them, and coins picked up add more).
        int peeps = int.Parse(Regex.Match(output, @"^level result=win level=1 peeps=(\d+) ", RegexOptions.Multiline).Groups[1].Value, CultureInfo.InvariantCulture);
        PlayerProfile first = PlayerProfile.Open(new SaveFile(folder));
        Assert.Equal(1, first.LevelReached);
        Assert.True(first.Coins >= peeps, $"{first.Coins} coins for {peeps} peeps at the door");
        int coins = first.Coins;

        (status, output, _) = Run("--headless", "--autoplay", "--seed", "1", "--frames", "1500");

        Assert.Equal(0, status);
        Assert.StartsWith("level result=win level=2 ", output.Split('\n').First(l => l.StartsWith("level result")));
        Assert.True(PlayerProfile.Open(new SaveFile(folder)).Coins > coins);
    }

    [Fact]
    public void A_broken_save_is_told_once_kept_aside_and_the_run_plays_from_the_start()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "save.json"), """{ "version": 1, "levelReached": 4, "coi""");

        (int status, string output, string error) = Run("--headless", "--seed", "1", "--frames", "30");

        Assert.Equal(0, status);
        Assert.Single(error.Split('\n'), l => l.Contains("could not be read"));
        Assert.Single(Directory.GetFiles(folder, "save.json.bad-*"));
        Assert.DoesNotContain("level result", output);
    }

    [Fact]
    public void Esc_on_the_start_screen_ends_the_run_there()
    {
        // The game scene's start screen is up by frame 60 of a run that starts on it: the run ends with that frame.
        (int status, string output, _) = Run("--headless", "--scene", "Game", "--frames", "600", "--press", "60:key:Escape");

        Assert.Equal(0, status);
        Assert.Contains("ran 60 frames of 'Game' headless", output);
    }

    [Fact]
    public void Headless_and_autoplay_runs_leave_the_users_own_save_alone()
    {
        AppProcess.Result run = AppProcess.Run(["--headless", "--autoplay", "--seed", "1", "--frames", "1000"]);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("level result=win", run.Output);
        Assert.False(Directory.Exists(Path.Combine(AppProcess.TestConfigHome, "peeprush")));
    }
}
