/*
 * Plays the real game scene for two seconds in a test world and checks the collected draw list
 * against the live crowd. The order matters: seed and game data come before the scene loads, and
 * play starts before the frames that are judged.
 */
using PeepRush.App.Drawing;
using PeepRush.App.Tools;
using Tallowind.Platform;

namespace PeepRush.App.Tests;

/// <summary>What the window would draw of the game scene in play, collected headless.</summary>
public sealed class GameSceneDrawTests
{
    [Fact]
    public void A_level_in_play_shows_the_track_the_crowd_with_its_number_translucent_gates_and_the_top_bar()
    {
        using var world = new TestWorld();
        Host host = world.Host;
        host.Render.SetScreenSize(1080, 1920);
        SharedRandom.Seed(1);
        GameData.Open(null, out List<string> faults)!.Install(host);
        Assert.Empty(faults);
        host.LoadScene("Game");
        world.Frame(2);
        host.FindFirst<StartGameState>()!.Play();
        world.Frame(120);

        var list = new DrawList();
        SceneCollector.Collect(host, list, 1080, 1920);

        Assert.True(list.HasCamera);
        Assert.True(CrowdPeep.NumPeeps > 0);
        Assert.NotEmpty(list.Translucent);
        // The crowd's size changes during play, so the expected text is taken from the live count
        // rather than fixed.
        string count = CrowdPeep.NumPeeps.ToString();
        Assert.Contains(list.Texts, t => t.Text == count);
        Assert.Contains(list.Ui, u => u.Text == count);
        Assert.Contains(list.Ui, u => u.Kind == UiKind.Image && u.Width < 600 && u.Color.G > 0.7f);
        // Every peep is one instance of the template's figure, none drawn part by part.
        Assert.Equal(CrowdPeep.NumPeeps, list.Figures.Count);
        Assert.Empty(list.PartByPart);
        // Peeps out of view are gathered as figures but get no instance, so the batch may be
        // smaller than the crowd.
        Assert.InRange(list.FigureBatch.Count, 1, CrowdPeep.NumPeeps);
        Assert.DoesNotContain(list.Opaque, m => m.Shape == Tallowind.Platform.Rendering.PrimitiveMesh.Sphere);
        Assert.Empty(world.Problems());
    }
}
