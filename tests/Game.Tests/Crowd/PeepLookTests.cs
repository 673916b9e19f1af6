/*
 * Checks what the player sees of a peep by loading the real game scene and reading the one
 * renderer in each peep that casts the blob shadow. One test edits a copy of the template and
 * expects the whole starting crowd to follow; the other buys a skin, reloads the scene and expects
 * the default skin to bring back the colour read at the start.
 */
using Tallowind.Platform;
using Tallowind.Platform.Rendering;

namespace PeepRush.Game.Tests.Crowd;

public sealed class PeepLookTests
{
    [Fact]
    public void Changing_how_the_peeps_look_as_the_readme_says_is_a_change_of_the_peep_template_alone()
    {
        // Declared before the game so that it is disposed after it: the game loads its assets from
        // this folder.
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
            // The expected colour is the #E02020FF written into the template: E0 is 224 and 20 is
            // 32, each over 255.
            Assert.Equal((PrimitiveMesh.Box, new Color(224 / 255f, 32 / 255f, 32 / 255f, 1f)), (body.mesh, body.Material.color));
        });
        Assert.Empty(game.World.Problems());
    }

    [Fact]
    public void The_starting_look_is_the_templates_own_again_after_another_was_worn_and_the_scene_reloaded()
    {
        using var game = new GameScene();
        game.Load();
        game.World.Frame(2);
        // Read before any skin is bought, as the reference for the final check.
        Color own = Body(CrowdPeep.CrowdPeeps[0]);
        PlayerProfile profile = PlayerProfile.Current;
        // The level is finished with the skin's price as its result so that the purchase below
        // succeeds.
        profile.FinishLevel(PeepSkins.All[1].Price, 0);
        Assert.True(profile.Buy(PeepSkins.All[1]));
        // No frame runs in between: buying recolours the peeps already in the scene.
        Assert.Equal(PeepSkins.All[1].Body, Body(CrowdPeep.CrowdPeeps[0]));

        // a retry reloads the scene, whose peep template the red look was put on
        game.Host.LoadScene(game.Host.ActiveScene.Name);
        game.World.Frame(3);
        Assert.True(profile.Choose(PeepSkins.Default));

        Assert.All(CrowdPeep.CrowdPeeps, p => Assert.Equal(own, Body(p)));
    }

    /// <summary>
    /// Single throws unless exactly one renderer has a blob shadow, so a peep template with none or
    /// two fails here.
    /// </summary>
    private static Color Body(CrowdPeep peep) => peep.GetComponentsInChildren<MeshRenderer>().Single(r => r.blobShadow).Color;
}
