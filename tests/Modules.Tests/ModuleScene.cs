using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.Cameras;

namespace Tallowind.Modules.Tests;

/// <summary>The playable scene for the modules: a start state, a camera controller and a pool manager besides what every scene has.</summary>
public sealed class ModuleScene : GameScene
{
    private ModuleScene(Host host) : base(host)
    {
        Gameflow.startState = AddState<GameState>("Start");
        SceneObject camera = host.CreateObject("Camera");
        Camera = camera.AddComponent<Camera>();
        Gameflow.cameraController = camera.AddComponent<CameraController>();
        Pools = AddManager<PrefabPoolManager>("Pools");
    }

    public Camera Camera { get; }
    public PrefabPoolManager Pools { get; }

    /// <summary>Loads the scene as it is and runs its first frame, so its start state has been entered.</summary>
    public static ModuleScene Load(TestWorld world)
    {
        ModuleScene scene = Load(world, _ => { });
        world.Frame();
        return scene;
    }

    /// <summary>Loads the scene with what <paramref name="configure"/> adds while it is built; no frame has run yet.</summary>
    public static ModuleScene Load(TestWorld world, Action<ModuleScene> configure) => Load(world, h => new ModuleScene(h), configure);

    public T AddState<T>(string name) where T : GameState, new() => Host.CreateObject(name, Machine.SceneObject).AddComponent<T>();
}
