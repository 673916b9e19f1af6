/*
 * Checks the panels of a damage tile: how touches count a panel down, how its number sets its
 * size, and what the first break does to the other panels. The constructor builds one tile with
 * three hand-made panels whose curve and colours are simple enough to work out by hand. Touches
 * are made by calling OnCollision directly, and a frame is run before checking that a broken panel
 * is gone.
 */
using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Navigation;
using Tallowind.Platform.Rendering;

namespace PeepRush.Game.Tests.Obstacles;

public sealed class DamagePanelTests : IDisposable
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    private readonly TestWorld world = new();
    private readonly DamageTile tile;
    /// <summary>
    /// Filled by all three panels in the order their numbers change.
    /// </summary>
    private readonly List<int> shown = new();

    public DamagePanelTests()
    {
        tile = world.Create("Damage Tile").AddComponent<DamageTile>();
        tile.damagePanels = [Panel("Left"), Panel("Middle"), Panel("Right")];
        world.Frame();
    }

    public void Dispose() => world.Dispose();

    // A panel whose height is its number / 50 and that is red until it is switched off.
    private DamagePanel Panel(string name)
    {
        SceneObject o = world.Create(name, tile.SceneObject);
        DamagePanel panel = o.AddComponent<DamagePanel>();
        panel.scaleEvoNumber = Curve.Linear(0f, 0f, 1f, 1f);
        panel.colorEvoNumber = Gradient.Between(Red, Red);
        panel.visual = world.Create("Visual", o).Transform;
        // The height of 4 is what the panel's number scales; width and depth must stay as they
        // are.
        panel.visual.LocalScale = new Vector3(2f, 4f, 0.5f);
        panel.rend = panel.visual.SceneObject.AddComponent<MeshRenderer>();
        panel.text = world.Create("Number", o).Transform;
        panel.navMeshObstacle = o.AddComponent<NavObstacle>();
        // Stands for whatever a panel drops when it is switched off; the test only looks at
        // whether it still exists.
        panel.componentsToDestroyOnDisable = [o.AddComponent<Counter>()];
        panel.OnUpdateNumber.AddListener(shown.Add);
        return panel;
    }

    [Fact]
    public void A_panel_showing_3_takes_3_peeps_and_breaks_at_the_third_whatever_touches_it_later_in_that_frame()
    {
        DamagePanel panel = tile.damagePanels[0];
        panel.Setup(3, tile);
        int breaks = 0;
        panel.OnDestroyTile += () => breaks++;

        // Two touches take the panel from 3 to 1, one short of breaking.
        for (int touch = 0; touch < 2; touch++) panel.OnCollision();
        world.Frame();
        Assert.Equal(0, breaks);
        Assert.True(panel.Exists());

        panel.OnCollision();
        // A fourth touch in the frame of the break, before the object is gone: it must neither
        // raise the event again nor show a number below 0.
        panel.OnCollision();
        world.Frame();
        Assert.Equal(1, breaks);
        Assert.False(panel.SceneObject.Exists());
        // Setup shows the 3, and each of the three touches that count shows one number less.
        Assert.Equal(new[] { 3, 2, 1, 0 }, shown);
    }

    [Fact]
    public void A_panel_stands_as_high_as_its_number_with_its_text_above_it()
    {
        DamagePanel panel = tile.damagePanels[0];
        panel.minTextHeight = 1f;

        panel.Setup(25, tile);
        Assert.Equal(new Vector3(2f, 2f, 0.5f), panel.visual!.LocalScale); // half of 50: half the height it was made with
        Assert.Equal(1f, panel.text!.Position.Y); // 0.5 x 0.5 is under the lowest text height

        // Set up a second time on the same panel: the full height of 4 shows that the scale is
        // worked out from the height it was made with and not from the 2 left by the first setup.
        panel.Setup(50, tile);
        Assert.Equal(4f, panel.visual.LocalScale.Y);
        Assert.Equal(Red, panel.rend!.Color);
    }

    [Fact]
    public void The_first_break_greys_every_panel_of_the_tile_once_and_turns_them_into_obstacles()
    {
        tile.ModifyPeepNumber(new IntRange(0, 0)); // an empty crowd: every panel at 0, broken by one touch
        int tileBreaks = 0;
        tile.OnOneTileDestroyed += () => tileBreaks++;
        // Obstacles start switched off, so finding them on later is the work of the break.
        Assert.All(tile.damagePanels, p => Assert.False(p.navMeshObstacle!.Enabled));

        tile.damagePanels[0].OnCollision();
        world.Frame();

        Assert.Equal(1, tileBreaks);
        // The first panel broke and is gone, so only the two that remain are looked at.
        foreach (DamagePanel panel in tile.damagePanels.Skip(1))
        {
            Assert.Equal(panel.disabledColor, panel.rend!.Color);
            Assert.True(panel.navMeshObstacle!.Enabled);
            Assert.False(panel.componentsToDestroyOnDisable[0].Exists());
        }

        // A switched-off panel still counts down when something reaches it, but the tile's event does not come again.
        DamagePanel middle = tile.damagePanels[1];
        middle.OnCollision();
        world.Frame();
        Assert.False(middle.SceneObject.Exists());
        Assert.Equal(1, tileBreaks);
    }
}
