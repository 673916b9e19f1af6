using System.CommandLine;
using System.Diagnostics;
using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Navigation;
using Tallowind.Platform.Physics;

namespace PeepRush.App.Bench;

/// <summary>
/// <c>bench nav</c>: a 12-tile track with one right-angle turn, baked; N agents chase places around a
/// target that runs along the track (and back), each setting its destination every fifth frame.
/// Prints the frame cost, the bake cost of the track, the allocation per frame and the frame's stages.
/// </summary>
internal static class NavBench
{
    private const int Tiles = 12, TurnAt = 6;
    private const float TileWidth = 10f, TileLength = 10f;

    public static Command Command()
    {
        var agents = CountOption.Create("--agents", "Agents in the crowd.", 1000);
        var cmd = new Command("nav", "Frame cost of a crowd of navigation agents, and the bake cost of a track.");
        cmd.Options.Add(agents);
        cmd.SetAction(p => { Console.WriteLine(Run(p.GetValue(agents))); return 0; });
        return cmd;
    }

    public static string Run(int agentCount)
    {
        using var host = new Host();
        host.Log.Output = null;
        List<Vector3> centreLine = BuildTrack(host);
        NavSurface surface = host.CreateObject("surface").AddComponent<NavSurface>();
        surface.agentRadius = 0.15f;

        // The first bake also compiles the bake's code; the figure is for a bake at run time.
        if (!surface.Bake()) throw new InvalidOperationException("The bench track baked to nothing walkable.");
        var bakes = new double[7];
        for (int i = 0; i < bakes.Length; i++)
        {
            long start = Stopwatch.GetTimestamp();
            surface.Bake();
            bakes[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(bakes);

        SceneObject target = host.CreateObject("target");
        target.AddComponent<Runner>().path = centreLine;
        var random = new Random(1);
        for (int i = 0; i < agentCount; i++)
        {
            SceneObject o = host.CreateObject("agent " + i);
            o.Transform.Position = new Vector3(random.NextSingle() * 8 - 4, 0, 1 + random.NextSingle() * 8);
            NavAgent agent = o.AddComponent<NavAgent>();
            agent.Radius = 0.15f;
            agent.Speed = 4.5f;
            Chaser chaser = o.AddComponent<Chaser>();
            chaser.agent = agent;
            chaser.target = target.Transform;
            chaser.phase = i % 5;
            // Places in a loose formation behind the target, as the crowd keeps.
            float s = random.NextSingle() * 2 - 1;
            chaser.offset = new Vector3(4 * s, 0, -(s * s + i * 0.00225f));
        }

        host.RunFrames(120);
        double frameUs = Measure.MedianMicroseconds(() => host.RunFrame(1f / 60f), warmup: Measure.WarmUpFrames, samples: 300);
        long alloc = Measure.AllocatedPerCall(() => host.RunFrame(1f / 60f), 300);
        string stages = StageSplit.Of(host, 300);
        return $"bench nav agents={agentCount} frame_us={Measure.F(frameUs)} bake_ms={Measure.F(bakes[bakes.Length / 2])} alloc_bytes_per_frame={alloc} {stages}";
    }

    /// <summary>Tiles chained end to start, the one at <see cref="TurnAt"/> a square that turns right; returns the centre line.</summary>
    private static List<Vector3> BuildTrack(Host host)
    {
        var centre = new List<Vector3> { Vector3.Zero };
        Vector3 position = Vector3.Zero;
        Quaternion rotation = Quaternion.Identity;
        for (int i = 0; i < Tiles; i++)
        {
            bool turn = i == TurnAt;
            float length = turn ? TileWidth : TileLength;
            SceneObject tile = host.CreateObject("tile " + i);
            tile.Transform.SetPositionAndRotation(position, rotation);
            SceneObject ground = host.CreateObject("ground", tile);
            ground.Transform.LocalPosition = new Vector3(0, -0.25f, length / 2);
            ground.AddComponent<BoxCollider>().Size = new Vector3(TileWidth, 0.5f, length);
            if (turn)
            {
                centre.Add(tile.Transform.TransformPoint(new Vector3(0, 0, TileWidth / 2)));
                position = tile.Transform.TransformPoint(new Vector3(TileWidth / 2, 0, TileWidth / 2));
                rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            }
            else
            {
                position = tile.Transform.TransformPoint(new Vector3(0, 0, TileLength));
            }
        }
        centre.Add(position);
        return centre;
    }

    /// <summary>Runs along the centre line and back at a steady pace, facing where it runs.</summary>
    [ExecutionPriority(-1)]
    private sealed class Runner : SceneComponent
    {
        public List<Vector3> path = new();
        private int leg;
        private int direction = 1;
        private float along;

        protected override void OnFrame()
        {
            along += 3f * Time.FrameDuration;
            Vector3 from = path[leg], to = path[leg + direction];
            float length = Vector3.Distance(from, to);
            while (along > length)
            {
                along -= length;
                leg += direction;
                if (leg + direction < 0 || leg + direction >= path.Count) direction = -direction;
                from = path[leg];
                to = path[leg + direction];
                length = Vector3.Distance(from, to);
            }
            Transform.SetPositionAndRotation(Vector3.Lerp(from, to, along / length), Transform.LookRotation(to - from, Vector3.UnitY));
        }
    }

    /// <summary>Sets its agent's destination to its place around the target every fifth frame.</summary>
    private sealed class Chaser : SceneComponent
    {
        public NavAgent? agent;
        public Transform? target;
        public Vector3 offset;
        public int phase;
        private int frame;

        protected override void OnFrame()
        {
            if (++frame % 5 != phase) return;
            agent!.SetDestination(target!.Position + Vector3.Transform(offset, target.Rotation));
        }
    }
}
