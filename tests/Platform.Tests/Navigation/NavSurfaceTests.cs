/*
 * Checks that a baked navigation surface matches the box colliders it was baked from. Each test
 * makes its own fixture, lays floors, obstacles or a chained track, calls Bake on the fixture's
 * surface and then puts questions to the host's navigation system. Two tests also send an agent
 * along the track frame by frame. The order matters: objects are laid before the bake that should
 * take them in, and an agent is placed only once there is a surface to stand on.
 */
using System.Numerics;
using Tallowind.Platform.Navigation;
using Tallowind.Platform.Physics;

namespace Tallowind.Platform.Tests.Navigation;

public sealed class NavSurfaceTests
{
    private const float TileWidth = 6f, TileLength = 10f;

    /// <summary>
    /// A track of tiles chained end to start like the tile runner's: straight tiles 10 m long, and at
    /// <paramref name="turnAt"/> a square tile that turns the way 90° to the right. Returns the tiles and the end point.
    /// </summary>
    private static (List<SceneObject> Tiles, Vector3 End) Track(NavFixture f, Vector3 start, int tiles, int turnAt)
    {
        var list = new List<SceneObject>();
        Vector3 position = start;
        Quaternion rotation = Quaternion.Identity;
        for (int i = 0; i < tiles; i++)
        {
            bool turn = i == turnAt;
            float length = turn ? TileWidth : TileLength;
            SceneObject tile = f.Host.CreateObject("tile " + i);
            tile.Transform.SetPositionAndRotation(position, rotation);
            SceneObject ground = f.Host.CreateObject("ground", tile);
            // Half the 0.5 m thickness below the tile's origin puts the top of the box at the
            // tile's own height, and half the length forward makes the box begin at the origin, so
            // that neighbouring tiles meet edge to edge.
            ground.Transform.LocalPosition = new Vector3(0, -0.25f, length / 2);
            ground.AddComponent<BoxCollider>().Size = new Vector3(TileWidth, 0.5f, length);
            list.Add(tile);
            if (turn)
            {
                // The way leaves through the middle of the right side. For a turn tile at (0, 0,
                // 30) facing +Z that is (3, 0, 33), and the quarter turn about Y makes the next
                // tile run along +X.
                position = tile.Transform.TransformPoint(new Vector3(TileWidth / 2, 0, TileWidth / 2));
                rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            }
            else
            {
                position = tile.Transform.TransformPoint(new Vector3(0, 0, TileLength));
            }
        }
        return (list, position);
    }

    /// <summary>
    /// Three straight tiles reach z = 30, the turn leads to (3, 0, 33) and three more tiles end at
    /// (33, 0, 33). The destination is 1 m short of that, because the surface stops before the
    /// outer edge and the agent must come within 0.1 m of the point asked for.
    /// </summary>
    [Fact]
    public void A_track_with_a_right_angle_turn_is_walkable_from_end_to_end()
    {
        using var f = new NavFixture();
        (_, Vector3 end) = Track(f, Vector3.Zero, tiles: 7, turnAt: 3);
        Assert.True(f.Surface.Bake());
        NavAgent a = f.Agent(new Vector3(0, 0, 1));
        a.Destination = end - new Vector3(1, 0, 0);

        // Ends on arrival or after 1,800 frames, so a stuck agent fails the assert below instead
        // of looping on. Checking the position after each frame catches a corner cut outside the
        // surface even when the agent still arrives.
        for (int i = 0; i < 60 * 30 && !a.HasArrived; i++)
        {
            f.Frames(1);
            Assert.True(f.Host.Navigation.IsWalkable(a.Transform.Position), $"the agent left the surface at {a.Transform.Position}");
        }

        Assert.True(a.HasArrived, $"the agent stopped at {a.Transform.Position}, short of {a.Destination}");
        Assert.True(Vector3.Distance(a.Transform.Position, end - new Vector3(1, 0, 0)) < 0.1f);
    }

    [Fact]
    public void A_rebake_after_the_track_is_rebuilt_walks_the_new_track_only()
    {
        using var f = new NavFixture();
        (List<SceneObject> old, _) = Track(f, Vector3.Zero, tiles: 4, turnAt: 1);
        f.Surface.Bake();
        NavAgent a = f.Agent(new Vector3(0, 0, 2));
        a.Destination = new Vector3(0, 0, 5);
        f.Frames(10);

        foreach (SceneObject tile in old) tile.Destroy();
        // Destruction takes effect when a frame ends, so this frame removes the old tiles before
        // the new track is laid.
        f.Frames(1);
        (_, Vector3 end) = Track(f, new Vector3(100, 2, 0), tiles: 4, turnAt: 2);
        Assert.True(f.Surface.Bake());
        // The agent was walking the old track near the origin, 100 m away from the new one, so it
        // has to be put on the new surface before it gets a destination there.
        a.Warp(new Vector3(100, 2, 1));
        a.Destination = end;
        f.RunUntilArrived([a], 60 * 20);

        Assert.True(a.HasArrived);
        Assert.True(Vector3.Distance(a.Transform.Position, a.Destination) < 0.1f);
        // The end point lies right on the track's outer edge, where the agent radius keeps the
        // surface away. The destination read back may therefore differ from the one set, but by
        // less than 1 m.
        Assert.True(Vector3.Distance(a.Destination, end) < 1f, $"the end {end} became {a.Destination}");
        Assert.False(f.Host.Navigation.IsWalkable(new Vector3(0, 0, 5)), "the old track is still walkable");
    }

    [Fact]
    public void A_bake_in_the_frame_that_destroys_the_old_track_leaves_the_old_track_and_its_obstacles_out()
    {
        // As a level replaced by the next one: the old one is destroyed, and the new track is built and baked
        // in the same frame, while the old objects still answer until the frame ends.
        using var f = new NavFixture();
        SceneObject oldFloor = f.Floor(-3, 0, 3, 10);
        SceneObject oldFar = f.Floor(-3, 20, 3, 30);
        SceneObject oldWeight = f.Box("landed weight", new Vector3(0.5f, 0, 4), new Vector3(3, 2, 6), NavFixture.WallLayer);
        Assert.True(f.Surface.Bake());
        f.Frames(1);

        foreach (SceneObject o in new[] { oldFloor, oldFar, oldWeight }) o.Destroy();
        f.Floor(-3, 0, 3, 10);
        Assert.True(f.Surface.Bake());
        NavigationSystem nav = f.Host.Navigation;

        // Both points tell old from new. (2, 0, 5) is on the rebuilt floor but inside the old
        // weight's footprint, x 0.5 to 3 and z 4 to 6, while (0, 0, 25) is on the far floor, which
        // was not laid again.
        Assert.True(nav.IsWalkable(new Vector3(2, 0, 5)), "the old track's obstacle was baked into the new track");
        Assert.False(nav.IsWalkable(new Vector3(0, 0, 25)), "the old track's floor was baked into the new track");
    }

    [Fact]
    public void The_bake_takes_only_active_solid_colliders_and_cuts_the_obstacle_layers_out()
    {
        using var f = new NavFixture();
        f.Floor(-5, -5, 5, 5);
        // This box and the trigger have their tops at height 0, level with the floor, so either
        // would give a walkable patch if the bake took it.
        f.Box("hidden", new Vector3(10, -0.5f, -1), new Vector3(12, 0, 1)).SetActive(false);
        SceneObject trigger = f.Box("trigger", new Vector3(20, -0.5f, -1), new Vector3(22, 0, 1));
        trigger.GetComponent<BoxCollider>()!.IsTrigger = true;
        f.Box("pillar", new Vector3(-1, 0, -1), new Vector3(1, 3, 1), NavFixture.WallLayer);
        // Only 0.1 m high: it must be cut out for its layer, not judged by whether an agent could
        // step onto it.
        f.Box("rock", new Vector3(3, 0, 3), new Vector3(4, 0.1f, 4), NavFixture.WallLayer);
        f.Box("sign", new Vector3(-4, 2.5f, -4), new Vector3(-3, 3f, -3), NavFixture.WallLayer);
        f.Surface.Bake();
        NavigationSystem nav = f.Host.Navigation;

        Assert.False(nav.IsWalkable(new Vector3(11, 0, 0)), "a hidden object was baked");
        Assert.False(nav.IsWalkable(new Vector3(21, 0, 0)), "a trigger was baked");
        Assert.False(nav.IsWalkable(Vector3.Zero), "the pillar's footprint was kept");
        // The pillar ends at x = 1, so this point is 0.2 m outside it and is blocked only because
        // the footprint grows.
        Assert.False(nav.IsWalkable(new Vector3(1.2f, 0, 0)), "the footprint was not grown by the agent radius");
        Assert.False(nav.IsWalkable(new Vector3(3.5f, 0, 3.5f)), "a low obstacle was walked over");
        Assert.True(nav.IsWalkable(new Vector3(-3.5f, 0, -3.5f)), "an obstacle above head height blocked the way beneath");
        Assert.True(nav.IsWalkable(new Vector3(2, 0, -2)));
    }

    /// <summary>
    /// The two floors share the edge x = 5. If each were shrunk by the radius of 0.4 m on its own,
    /// a gap from 4.6 to 5.4 would part them, so the margin has to be taken from the joined area.
    /// </summary>
    [Fact]
    public void Tiles_that_touch_join_and_the_surface_keeps_the_agent_radius_from_every_edge()
    {
        using var f = new NavFixture(agentRadius: 0.4f);
        f.Floor(0, 0, 5, 4);
        f.Floor(5, 0, 10, 4);
        f.Surface.Bake();
        NavigationSystem nav = f.Host.Navigation;

        Assert.True(nav.IsWalkable(new Vector3(5, 0, 2)), "the seam between the tiles is not walkable");
        // The edge is at 10: the surface may stop short of 9.6 by up to a cell and a half, never go beyond.
        Assert.True(nav.IsWalkable(new Vector3(9.3f, 0, 2)));
        Assert.False(nav.IsWalkable(new Vector3(9.65f, 0, 2)), "the surface reaches nearer the edge than the agent radius");
        // The point is 2 m past the edge. The nearest surface, between x = 9.3 and 9.6, is 2.4 to
        // 2.7 m away and so within the 3 m given.
        Assert.True(nav.SamplePosition(new Vector3(12, 0, 2), 3f, out Vector3 nearest));
        Assert.InRange(nearest.X, 9.3f, 9.6f);
    }

    /// <summary>
    /// At 0.2 m the floor alone takes 3,000 by 3,000 cells. A limit of 4,000,000 allows about 2,000
    /// a side, hence cells of 0.3 m or slightly more. The bake still has to succeed and cover the
    /// corners, with the coarser cells reported as a warning and not as an error.
    /// </summary>
    [Fact]
    public void A_walkable_area_too_large_for_the_cells_asked_for_is_baked_in_the_finest_cells_that_fit_and_says_so()
    {
        using var f = new NavFixture();
        f.Floor(-300, -300, 300, 300);

        Assert.True(f.Surface.Bake());

        Assert.True(f.Host.Navigation.IsWalkable(new Vector3(290, 0, -290)));
        // Information entries are passed over, but a second warning or any error would fail here.
        LogEntry warning = Assert.Single(f.Host.Log.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal(LogLevel.Warning, warning.Level);
        // 600 m and the margins at 0.2 m is over 9 million cells; the 4 million allowed take cells of about 0.3 m.
        Assert.Matches(@"baked in 0\.3\d* m cells rather than 0\.2 m: the walkable area spans 60\d\.\d m by 60\d\.\d m, which at 0\.2 m would be more than 4,000,000 cells", warning.Message);
        Assert.Equal(f.Surface, warning.Context);
    }
}
