/*
 * Tests obstacles that cut holes in a surface already baked, or about to be, and what agents do
 * about them. Most tests take a baked corridor with agents from Corridor, add or change an
 * obstacle, and run frames so that the change reaches the surface. They then ask whether points
 * are walkable or follow the agents' positions. Corridor hands over the fixture undisposed, so the
 * test that calls it has to dispose it.
 */
using System.Numerics;
using Tallowind.Platform.Navigation;

namespace Tallowind.Platform.Tests.Navigation;

public sealed class NavObstacleTests
{
    /// <summary>A corridor 4 m wide along z from -10 to 10, with agents at its south end.</summary>
    private static (NavFixture, List<NavAgent>) Corridor(float width = 4f, int agents = 6)
    {
        var f = new NavFixture();
        f.Floor(-width / 2, -10, width / 2, 10);
        Assert.True(f.Surface.Bake());
        var list = new List<NavAgent>();
        for (int i = 0; i < agents; i++)
        {
            // Rows of three, one metre apart: agent 4 starts at (0, 0, -7).
            NavAgent a = f.Agent(new Vector3(-1 + (i % 3), 0, -8 + i / 3));
            a.Destination = new Vector3(0, 0, 8);
            list.Add(a);
        }
        return (f, list);
    }

    [Fact]
    public void An_enabled_obstacle_across_the_way_stops_agents_in_front_and_disabling_it_lets_them_through()
    {
        (NavFixture f, List<NavAgent> agents) = Corridor();
        using NavFixture _ = f;
        // As wide as the corridor, so there is no way round; it fills z from -0.25 to 0.25.
        NavObstacle gate = f.Obstacle(new Vector3(0, 1, 0), new Vector3(4, 2, 0.5f));

        f.RunUntilArrived(agents, 60 * 10);
        f.Frames(30);
        foreach (NavAgent a in agents)
        {
            // The destination beyond the gate cannot be reached, yet the agents must count as
            // arrived once they have come as near as they can.
            Assert.True(a.HasArrived, "an agent still pushes at the gate");
            Assert.True(a.Transform.Position.Z + a.Radius <= -0.25f, $"an agent got to {a.Transform.Position}, into the gate");
        }

        gate.Enabled = false;
        // A millimetre from the first destination, so the agents are given a value that differs
        // from the one they had.
        foreach (NavAgent a in agents) a.Destination = new Vector3(0, 0, 8.001f);
        int frames = f.RunUntilArrived(agents, 60 * 10);
        // RunUntilArrived returns the limit itself when time runs out. Arrival alone proves
        // little, as agents also arrived in front of the closed gate, so the positions are checked
        // next.
        Assert.True(frames < 60 * 10, "the agents did not get through the opened gate");
        Assert.All(agents, a => Assert.True(a.Transform.Position.Z > 5f, $"an agent stayed at {a.Transform.Position}"));
    }

    [Fact]
    public void Agents_walk_round_an_obstacle_switched_on_in_their_way()
    {
        (NavFixture f, List<NavAgent> agents) = Corridor(width: 6f, agents: 3);
        using NavFixture _ = f;
        // Two metres wide in a corridor of six, which leaves two metres free on either side. It
        // starts disabled, so the first paths can lead straight through its place.
        NavObstacle obstacle = f.Obstacle(new Vector3(0, 1, 0), new Vector3(2, 2, 1), enabled: false);
        f.Frames(30);
        // Guards the test itself: if the agents had already passed, switching the obstacle on
        // would prove nothing.
        Assert.All(agents, a => Assert.True(a.Transform.Position.Z < -4f, "the agents should still be short of the obstacle"));
        obstacle.Enabled = true;

        for (int i = 0; i < 60 * 10; i++)
        {
            f.Frames(1);
            foreach (NavAgent a in agents)
            {
                Vector3 p = a.Transform.Position;
                // The obstacle's half sizes, 1 and 0.5, grown by the agent's radius of 0.25: a
                // centre with |X| below 1.25 and |Z| below 0.75 counts as inside.
                bool inside = MathF.Abs(p.X) < 1f + a.Radius && MathF.Abs(p.Z) < 0.5f + a.Radius;
                Assert.False(inside, $"an agent's body entered the obstacle at {p}");
            }
        }
        Assert.All(agents, a => Assert.True(a.HasArrived && a.Transform.Position.Z > 6f, $"an agent stayed at {a.Transform.Position}"));
    }

    [Fact]
    public void An_obstacle_that_moves_is_cut_out_at_its_new_place()
    {
        (NavFixture f, List<NavAgent> agents) = Corridor(agents: 1);
        using NavFixture _ = f;
        NavObstacle gate = f.Obstacle(new Vector3(0, 1, 0), new Vector3(4, 2, 0.5f));
        f.Frames(1);
        Assert.False(f.Host.Navigation.IsWalkable(new Vector3(0, 0, 0)));

        gate.Transform.Position = new Vector3(0, 1, 5);
        // One frame without a new bake has to do both halves of the move: give back the old cells
        // and cut the new ones.
        f.Frames(1);

        Assert.True(f.Host.Navigation.IsWalkable(new Vector3(0, 0, 0)));
        Assert.False(f.Host.Navigation.IsWalkable(new Vector3(0, 0, 5)));
    }

    [Fact]
    public void An_obstacle_pushed_to_and_fro_allocates_nothing_once_it_has_been_everywhere()
    {
        (NavFixture f, List<NavAgent> agents) = Corridor(width: 6f, agents: 9);
        using NavFixture _ = f;
        NavObstacle crate = f.Obstacle(new Vector3(0, 1, 0), new Vector3(1.5f, 2, 1.5f));
        // Lives outside Shove, so each call carries on where the last one stopped and the crate
        // does not jump.
        int step = 0;
        // A crate shoved a cell and a half every frame, to and fro across the corridor: each move cuts
        // the surface anew and rebuilds its regions, and the agents are routed again round it.
        void Shove()
        {
            for (int i = 0; i < 40; i++, step++)
            {
                // Repeats every 8 steps: 0.6, 0.3, 0, -0.3, -0.6, -0.3, 0, 0.3. One call of 40
                // frames makes five full rounds, so the warm-up has visited each position that is
                // measured.
                float x = MathF.Abs(step % 8 - 4) * 0.3f - 0.6f;
                crate.Transform.Position = new Vector3(x, 1, 0);
                f.Frames(1);
            }
        }
        // Long enough for every buffer to have grown and for the runtime to have compiled the code it will run.
        for (int i = 0; i < 5; i++) Shove();

        Assert.Equal(0, Allocations.Of(Shove));
    }

    [Fact]
    public void Box_and_capsule_obstacles_enabled_before_a_bake_cut_the_new_surface()
    {
        using var f = new NavFixture();
        f.Floor(-5, -5, 5, 5);
        f.Obstacle(Vector3.Zero, new Vector3(1, 2, 1));
        NavObstacle post = f.Obstacle(new Vector3(3, 1, -3), Vector3.One);
        post.Shape = NavObstacleShape.Capsule;
        post.Radius = 0.5f;

        // No frame runs between the bake and the questions below, so the bake itself has to apply
        // the obstacles already there.
        f.Surface.Bake();

        Assert.False(f.Host.Navigation.IsWalkable(Vector3.Zero));
        Assert.True(f.Host.Navigation.IsWalkable(new Vector3(3, 0, 3)));
        Assert.False(f.Host.Navigation.IsWalkable(new Vector3(3, 0, -3)));
        // This point is 0.7 m from the capsule's centre: outside its own radius of 0.5, but inside
        // the 0.75 that results once the agent radius of 0.25 is added.
        Assert.False(f.Host.Navigation.IsWalkable(new Vector3(3.7f, 0, -3)), "the capsule's footprint was not grown by the agent radius");
        Assert.True(f.Host.Navigation.IsWalkable(new Vector3(3, 0, -1.5f)));
    }
}
