/*
 * Runs TileRunner.SetupTiles on two hand-made tiles and checks what it leaves behind: walkable
 * ground, disabled tile colliders and a spawned crowd. The local Floor function builds each tile
 * with its end marker and floor box, and the second tile also gets a ledge listed in a DontBake
 * component. The peep prefab and the runner's surface must be set before SetupTiles is called.
 */
using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Navigation;
using Tallowind.Platform.Physics;

namespace PeepRush.Game.Tests.Track;

public sealed class TrackSetupTests
{
    [Fact]
    public void Setting_up_a_track_bakes_it_without_what_must_not_be_baked_then_switches_the_tiles_colliders_off_and_spawns_the_crowd()
    {
        using var w = new TrackWorld();
        SceneObject peepTemplate = w.Host.CreateTemplate("Peep");
        w.Spawner.peepPrefab = peepTemplate.AddComponent<CrowdPeep>();

        Tile Floor(string name, float z)
        {
            SceneObject o = w.World.Create(name);
            o.Transform.Position = new Vector3(0, 0, z);
            Tile tile = o.AddComponent<Tile>();
            tile.endPos = w.World.Create("End", o).Transform;
            tile.endPos.LocalPosition = new Vector3(0, 0, 10);
            SceneObject floor = w.World.Create("Floor", o);
            // The box is 1 high and centred at -0.5, so its top lies at height 0, and it runs from
            // the tile's start to its end marker 10 further on.
            floor.Transform.LocalPosition = new Vector3(0, -0.5f, 5);
            BoxCollider box = floor.AddComponent<BoxCollider>();
            box.Size = new Vector3(6, 1, 10);
            tile.tileCollider = box;
            return tile;
        }
        Tile first = Floor("Tile 0", 0), second = Floor("Tile 1", 10);
        // a ledge beside the second tile that must not become walkable
        SceneObject ledge = w.World.Create("Ledge", second.SceneObject);
        // At x = 6 with a width of 6, the ledge spans 3 to 9 and touches the floor's edge at 3.
        // Only the DontBake list keeps it from extending the walkable ground.
        ledge.Transform.LocalPosition = new Vector3(6, -0.5f, 5);
        ledge.AddComponent<BoxCollider>().Size = new Vector3(6, 1, 10);
        second.dontBake = second.SceneObject.AddComponent<DontBake>();
        second.dontBake.dontBake = [ledge];

        TileRunner runner = w.World.Create("Runner").AddComponent<TileRunner>();
        runner.navMeshSurface = w.World.Create("Surface").AddComponent<NavSurface>();
        w.World.Frame();
        runner.SetupTiles([first, second]);

        Assert.True(w.Host.Navigation.IsWalkable(new Vector3(0, 0, 15)));
        Assert.False(w.Host.Navigation.IsWalkable(new Vector3(6, 0, 15)));
        // Leaving the ledge out of the bake must not leave it switched off in the level.
        Assert.True(ledge.ActiveSelf);
        Assert.False(first.tileCollider!.Enabled);
        Assert.False(second.tileCollider!.Enabled);
        w.World.Frame();
        // The 12 comes from the spawnNumber that TrackWorld sets, and is counted one frame after
        // the set-up.
        Assert.Equal(12, CrowdPeep.NumPeeps);
    }
}
