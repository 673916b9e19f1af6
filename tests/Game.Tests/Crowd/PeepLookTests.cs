using Tallowind.Platform;
using Tallowind.Platform.Rendering;

namespace PeepRush.Game.Tests.Crowd;

public sealed class PeepLookTests
{
    [Fact]
    public void Changing_how_the_peeps_look_as_the_readme_says_is_a_change_of_the_peep_template_alone()
    {
        using var copy = new AssetCopy();
        // The body a red box instead of a blue capsule: one template, nothing in code.
        const string peep = "templates/peeps/Peep.template.json";
        copy.Replace(peep, "\"mesh\": \"Capsule\", \"material\": { \"color\": \"#2166F2FF\" }", "\"mesh\": \"Box\", \"material\": { \"color\": \"#E02020FF\" }");

        using var game = new GameScene(folder: copy.Folder);
        game.Load();
        game.World.Frame(2);
        game.Find<StartGameState>().Play();
        game.World.Frame(60);

        IReadOnlyList<CrowdPeep> peeps = CrowdPeep.CrowdPeeps;
        Assert.Equal(30, peeps.Count); // level 1's starting crowd, counted by the crowd whatever its look
        Assert.All(peeps, p =>
        {
            MeshRenderer body = p.GetComponentsInChildren<MeshRenderer>().Single(r => r.blobShadow);
            Assert.Equal((PrimitiveMesh.Box, new Color(224 / 255f, 32 / 255f, 32 / 255f, 1f)), (body.mesh, body.Material.color));
        });
        Assert.Empty(game.World.Problems());
    }
}
