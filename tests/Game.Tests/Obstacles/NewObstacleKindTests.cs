using System.Numerics;
using PeepRush.Game.Tests.Track;
using Tallowind.Platform;
using Tallowind.Platform.Physics;

namespace PeepRush.Game.Tests.Obstacles;

/// <summary>A kind of obstacle made once as the game's README says: a toll that takes a fixed number of peeps.</summary>
internal sealed class Toll : TileModifyPeepNumber
{
    public int take = 4;

    // The crowd-range bookkeeping: the range after the tile, worst case and best case.
    public override IntRange ModifyPeepNumber(IntRange peepNumber) =>
        new(Math.Max(0, peepNumber.min - take), Math.Max(0, peepNumber.max - take));
}

public sealed class NewObstacleKindTests
{
    private const int TRACK = 9, OBSTACLE = 10, TRACK_ROOM = 12;

    // The tile contract: the end marker, the room collider on the room layer, the objects kept out of the bake,
    // and the obstacle's hook into the estimate; the obstacle itself on the layer the runner's rays see.
    private static Tile TollTile(TrackWorld w)
    {
        Tile tile = w.Template("Toll Tile");
        tile.SceneObject.Layer = TRACK;
        SceneObject room = w.Host.CreateObject("Room", tile.SceneObject);
        room.Layer = TRACK_ROOM;
        BoxCollider roomCollider = room.AddComponent<BoxCollider>();
        roomCollider.Center = new Vector3(0, 3, 5);
        roomCollider.Size = new Vector3(6, 6, 10);
        SceneObject gate = w.Host.CreateObject("Toll Gate", tile.SceneObject);
        gate.Layer = OBSTACLE;
        gate.Transform.LocalPosition = new Vector3(0, 0, 5);
        gate.AddComponent<BoxCollider>().Size = new Vector3(6, 2, 0.5f);
        tile.tileCollider = roomCollider;
        tile.dontBake = tile.SceneObject.AddComponent<DontBake>();
        tile.dontBake.dontBake = [gate];
        tile.tileModifyPeepNumber = gate.AddComponent<Toll>();
        return tile;
    }

    [Fact]
    public void A_new_obstacle_kind_joins_the_track_its_estimate_and_the_runners_rays_through_the_tile_contract()
    {
        using var w = new TrackWorld();
        TileRandomSpawner builder = w.Builder<TileRandomSpawner>(b =>
        {
            b.tileNum = 4;
            b.straightTile = w.Template("Straight");
            b.endTile = w.Template("End");
            // The level's entry: a tile type that lists the new tile.
            b.tileTypes = [new TileType { name = "Toll", tiles = [TollTile(w)] }];
        });
        w.World.Frame();

        Assert.Equal(["Straight", "Toll Tile", "Toll Tile", "End"], TrackWorld.Names(builder));
        // 12 peeps start; each toll takes 4 from both ends of the range.
        Assert.Equal([12, 12, 8, 4], builder.Estimates.Select(r => r.min));
        Assert.Equal([12, 12, 8, 4], builder.Estimates.Select(r => r.max));
        // A ray along the track on the obstacle layer meets the first toll's gate, not the room around it.
        Tile first = builder.AllTiles[1];
        Assert.True(w.Host.Physics.Raycast(first.Transform.Position + new Vector3(0, 1, 0), Vector3.UnitZ, out RaycastHit hit, 20f, LayerMask.Of(OBSTACLE)));
        Assert.Equal("Toll Gate", hit.SceneObject.Name);
        Assert.True(hit.Transform.IsChildOf(first.Transform));
        Assert.Empty(w.World.Problems());
    }
}
