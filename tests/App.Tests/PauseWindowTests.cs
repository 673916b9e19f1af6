namespace PeepRush.App.Tests;

/// <summary>The pause as a player sees it: a level paused in the window draws the same picture while it stays paused.</summary>
public sealed class PauseWindowTests
{
    [WindowFact]
    [Trait("Category", "Window")]
    public void A_level_paused_with_P_shows_the_same_picture_for_3_seconds()
    {
        string folder = Directory.CreateTempSubdirectory("peeprush-pause-").FullName;
        try
        {
            // Play at frame 60 of the game scene, P at frame 200. The series counts the pictures drawn, never more than
            // the game's frames, so pictures 240 to 420 come after the pause: 3 s of it at 60 pictures a second.
            AppProcess.Result r = AppProcess.Run(
                ["--scene", "Game", "--seed", "5", "--size", "360x640", "--frames", "1200", "--press", "60:tap:0.5,0.5", "--press", "200:key:P",
                 "--screenshot", Path.Combine(folder, "shot.png"), "--screenshot-every", "60"], inWindow: true);

            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
            byte[] starting = PngImage.Read(Path.Combine(folder, "shot-000060.png")).Pixels;
            byte[] paused = PngImage.Read(Path.Combine(folder, "shot-000240.png")).Pixels;
            Assert.False(starting.AsSpan().SequenceEqual(paused), "the picture before the pause is the paused one");
            foreach (int frame in new[] { 300, 360, 420 })
                Assert.True(paused.AsSpan().SequenceEqual(PngImage.Read(Path.Combine(folder, $"shot-{frame:D6}.png")).Pixels), $"frame {frame} differs from frame 240");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
