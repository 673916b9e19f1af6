using System.Numerics;
using Tallowind.Platform.Navigation;
using Tallowind.Platform.Physics;

namespace Tallowind.Platform.Tests.Navigation;

/// <summary>A headless host with boxes to walk on, a surface that bakes them, and agents.</summary>
internal sealed class NavFixture : IDisposable
{
    public const int GroundLayer = 0;
    public const int WallLayer = 8;

    private readonly TestWorld test = new();

    public NavFixture(float agentRadius = 0.25f)
    {
        SceneObject o = Host.CreateObject("surface");
        Surface = o.AddComponent<NavSurface>();
        Surface.agentRadius = agentRadius;
        Surface.walkableLayers = LayerMask.Of(GroundLayer);
        Surface.obstacleLayers = LayerMask.Of(WallLayer);
    }

    public Host Host => test.Host;
    public NavSurface Surface { get; }

    /// <summary>A box collider spanning <paramref name="min"/> to <paramref name="max"/>.</summary>
    public SceneObject Box(string name, Vector3 min, Vector3 max, int layer = GroundLayer)
    {
        SceneObject o = Host.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = (min + max) * 0.5f;
        o.AddComponent<BoxCollider>().Size = max - min;
        return o;
    }

    /// <summary>A floor with its top at y = 0.</summary>
    public SceneObject Floor(float minX, float minZ, float maxX, float maxZ) =>
        Box("floor", new Vector3(minX, -0.5f, minZ), new Vector3(maxX, 0f, maxZ));

    public NavAgent Agent(Vector3 position, float radius = 0.25f, float speed = 3.5f)
    {
        SceneObject o = Host.CreateObject("agent");
        o.Transform.Position = position;
        NavAgent a = o.AddComponent<NavAgent>();
        a.Radius = radius;
        a.Speed = speed;
        return a;
    }

    public NavObstacle Obstacle(Vector3 center, Vector3 size, bool enabled = true)
    {
        SceneObject o = Host.CreateObject("obstacle");
        o.Transform.Position = center;
        NavObstacle obstacle = o.AddComponent<NavObstacle>();
        obstacle.Size = size;
        obstacle.Enabled = enabled;
        return obstacle;
    }

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>Runs frames until every agent has arrived or <paramref name="limit"/> frames have passed; returns the frames run.</summary>
    public int RunUntilArrived(IReadOnlyList<NavAgent> agents, int limit)
    {
        for (int frame = 1; frame <= limit; frame++)
        {
            Host.RunFrame(1f / 60f);
            bool all = true;
            foreach (NavAgent a in agents) all &= a.HasArrived;
            if (all) return frame;
        }
        return limit;
    }

    public void Dispose() => test.Dispose();
}
