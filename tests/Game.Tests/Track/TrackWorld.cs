using System.Numerics;
using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.UI;

namespace PeepRush.Game.Tests.Track;

/// <summary>
/// A headless world with the managers a track needs (a game instance, a game flow manager and a crowd
/// spawner that starts 12 peeps), and tile templates made in code, each named and ending where asked.
/// </summary>
public sealed class TrackWorld : IDisposable
{
    public TrackWorld(int seed = 5)
    {
        SharedRandom.Seed(seed);
        World = new TestWorld();
        World.Create("Game").AddComponent<GameInstance>();
        SceneObject ui = World.Create("UI");
        ui.AddComponent<Canvas>();
        UIManager uiManager = ui.AddComponent<UIManager>();
        SceneObject flow = World.Create("Flow");
        flow.AddComponent<StateMachine>();
        GameflowManager gameflow = flow.AddComponent<GameflowManager>();
        gameflow.uiManager = uiManager;
        gameflow.startState = World.Create("Start", flow).AddComponent<GameState>();
        Spawner = World.Create("Crowd Spawner").AddComponent<CrowdSpawner>();
        Spawner.spawnNumber = 12;
        gameflow.managers = [Spawner];
        World.Frame();
    }

    public TestWorld World { get; }
    public Host Host => World.Host;
    public CrowdSpawner Spawner { get; private set; } = null!;

    /// <summary>A tile template named <paramref name="name"/> whose end marker stands at <paramref name="end"/>, turned by <paramref name="yawDegrees"/>.</summary>
    public Tile Template(string name, Vector3? end = null, float yawDegrees = 0f, TileModifyPeepNumber? modifier = null)
    {
        SceneObject root = Host.CreateTemplate(name);
        Tile tile = root.AddComponent<Tile>();
        SceneObject marker = Host.CreateObject("End", root);
        marker.Transform.LocalPosition = end ?? new Vector3(0, 0, 10);
        marker.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        tile.endPos = marker.Transform;
        return tile;
    }

    /// <summary>A spawner of type <typeparamref name="T"/>, configured, that builds on its first frame.</summary>
    public T Builder<T>(Action<T> configure) where T : TileSpawner, new()
    {
        // Components wake when added; the build waits for the first frame.
        T builder = World.Create("Track").AddComponent<T>();
        configure(builder);
        World.Frame();
        return builder;
    }

    public static string[] Names(TileSpawner builder) => builder.AllTiles.Select(t => t.Name).ToArray();

    public void Dispose() => World.Dispose();
}
