/*
 * Checks on the real game scene that the displays follow the crowd and the track. The constructor
 * loads the scene, steps it, finds the label and starts play, so each test begins with a running
 * level and a crowd. From there the tests remove or move peeps, or let frames pass, and compare
 * what the displays show with CrowdPeep's own count.
 */
using System.Numerics;
using Tallowind.Framework;
using Tallowind.Platform.Rendering;
using Tallowind.Platform.UI;

namespace PeepRush.Game.Tests.Crowd;

/// <summary>The crowd number, the peep counter and the progress bar on the game scene.</summary>
public sealed class CrowdDisplayTests : IDisposable
{
    private readonly GameScene game = new();
    private readonly CrowdNumber label;

    public CrowdDisplayTests()
    {
        game.Load();
        game.World.Frame(2);
        // Inactive objects are searched too, so the label is found even while hidden, and a second
        // label would fail the setup.
        label = Assert.Single(game.Host.FindAll<CrowdNumber>(includeInactive: true));
        game.Find<StartGameState>().Play();
    }

    public void Dispose() => game.Dispose();

    private static void RemovePeeps(int n)
    {
        // Takes from the end of the list, so the peeps in front keep their index. n must not
        // exceed the crowd, or the index throws.
        for (int i = 0; i < n; i++) CrowdPeep.CrowdPeeps[^1].RemovePeep(isDamage: true, manualRemovalUpdate: false);
    }

    [Fact]
    public void The_label_hovers_over_the_middle_of_the_crowd_during_play()
    {
        RemovePeeps(CrowdPeep.NumPeeps - 3);
        // Places the three at x 0, 3 and 6, whose middle is 3.
        for (int i = 0; i < 3; i++) CrowdPeep.CrowdPeeps[i].Transform.Position = new Vector3(3 * i, 0, 8);

        game.World.Frame();

        Assert.True(label.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(3, 0, 8), label.Transform.Position);
        Assert.Equal("3", label.text!.Text);
    }

    [Fact]
    public void Both_counters_follow_every_count_and_the_label_hides_as_the_last_peep_goes()
    {
        game.World.Frame();
        PeepNumberUI counter = game.Find<PeepNumberUI>();
        TextMesh3D labelText = label.text!;
        while (CrowdPeep.NumPeeps > 0)
        {
            // Compared with no frame in between, so both displays must react to the removal
            // itself.
            Assert.Equal((CrowdPeep.NumPeeps.ToString(), CrowdPeep.NumPeeps), (counter.text!.Text, label.NumPeep));
            Assert.Equal(counter.text.Text, labelText.Text);
            RemovePeeps(1);
        }

        // The count of 0 has ended the level and hidden the label before any further frame step.
        Assert.IsType<LoseGameState>(GameInstance.GameflowMgr!.CurrentState);
        Assert.False(label.SceneObject.ActiveSelf);
        Assert.Equal("0", counter.text!.Text);
    }

    [Fact]
    public void The_progress_bar_fills_as_the_runner_goes_along_the_track()
    {
        Image fill = game.Find<ProgressBar>().filling!;
        Assert.Equal(0f, fill.FillAmount);
        game.World.Frame(300);
        float midway = fill.FillAmount;

        // Runs for at most 2400 frames and stops early if the crowd is lost, so the end value is
        // checked as a range.
        for (int f = 0; f < 60 * 40 && CrowdPeep.NumPeeps > 0; f++) game.World.Frame();

        Assert.InRange(midway, 0.05f, 0.8f);
        Assert.InRange(fill.FillAmount, midway + 0.1f, 1f);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.4f, 1f)]     // past the end of the last tile the bar stays full
    [InlineData(-0.1f, 0f)]
    public void A_progress_fills_that_part_of_the_bar(float progress, float filled)
    {
        ProgressBar bar = game.Find<ProgressBar>();
        // Calls the handler directly, so the bar is tested without running the track.
        bar.TileRunner_OnTotalProgress(progress);
        Assert.Equal(filled, bar.filling!.FillAmount);
    }
}
