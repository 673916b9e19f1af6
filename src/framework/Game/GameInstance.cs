using System.Collections;
using Tallowind.Platform;

namespace Tallowind.Framework;

/// <summary>
/// The one object that lives for the whole run: it survives scene loads, owns the persistent managers,
/// knows the game flow manager of the loaded scene, loads scenes, and offers the class-wide lookups
/// through which components find the game flow manager, the controllers, the character and the managers.
/// A scene may carry its own game instance; when one is already live, the newcomer removes its whole object.
/// </summary>
[ExecutionPriority(-100)]
public class GameInstance : SceneComponent
{
    public ScenesInfo? scenesInfo;
    public PersistentManager[] managers = [];

    /// <summary>The live instance of one host, kept by the host: two hosts have a game instance each.</summary>
    private sealed class Live
    {
        public GameInstance? instance;
    }

    private static GameInstance? Current => Host.Running("GameInstance").Services.Get<Live>().instance;

    private GameflowManager? gameflowMgr;
    private Routine? sceneLoading;
    private string toLoadSceneName = string.Empty;
    private Action<Scene, SceneLoadMode>? sceneLoadedHandler;
    private LoadingScreenManager? loadingScreenMgr;
    private Action? loadingScreenDisplayedHandler, newSceneReadyHandler;

    /// <summary>The live game instance; null before the first one initialises and after it is destroyed.</summary>
    public static GameInstance? Instance => Current;

    /// <summary>The game flow manager of the loaded scene; written by that manager when it is created.</summary>
    public static GameflowManager? GameflowMgr
    {
        get => Current?.gameflowMgr;
        set
        {
            if (Current is null)
                throw new InvalidOperationException(
                    $"'{value?.DisplayName ?? "null"}' cannot register as the game flow manager: no game instance is live. Put a game instance in the scene.");
            Current.gameflowMgr = value;
        }
    }

    /// <summary>The live instance's private copy of the scenes table.</summary>
    public static ScenesInfo? ScenesInfo => Current?.scenesInfo;

    /// <summary>The object that carries the live instance.</summary>
    public static SceneObject? InstanceObject => Current?.SceneObject;

    /// <summary>
    /// The scene-loading routine that runs now. Without a loading screen it keeps the last one after it ends;
    /// with one it is cleared once the screen has faded out over the new scene.
    /// </summary>
    public Routine? SceneLoading => sceneLoading;

    /// <summary>The first persistent manager that is a loading screen, found on initialisation; null when there is none.</summary>
    public LoadingScreenManager? LoadingScreenMgr => loadingScreenMgr;

    /// <summary>The name of the scene asked for last.</summary>
    public string ToLoadSceneName => toLoadSceneName;

    protected override void OnCreate()
    {
        // The instance that came first always wins; a scene's own instance then goes with its whole object.
        if (Host.Services.Get<Live>().instance is not null)
        {
            Host.Destroy(SceneObject);
            return;
        }
        Initialize();
    }

    private void Initialize()
    {
        Host.Services.Get<Live>().instance = this;
        if (scenesInfo is not null) scenesInfo = scenesInfo.Copy();
        sceneLoadedHandler ??= OnHostSceneLoaded;
        Host.SceneLoaded += sceneLoadedHandler;
        HookLoadingScreen();
        Transform.SetParent(null, keepWorldPose: true);
        Host.MarkSurvivesSceneLoads(SceneObject);
    }

    protected override void OnDestroyed()
    {
        Live live = Host.Services.Get<Live>();
        if (!ReferenceEquals(live.instance, this)) return;
        live.instance = null;
        if (sceneLoadedHandler is not null) Host.SceneLoaded -= sceneLoadedHandler;
        if (loadingScreenMgr is not null)
        {
            loadingScreenMgr.onDisplayed.RemoveListener(loadingScreenDisplayedHandler!);
            loadingScreenMgr.onHidden.RemoveListener(newSceneReadyHandler!);
        }
    }

    private void HookLoadingScreen()
    {
        loadingScreenMgr = GetPersistentManager<LoadingScreenManager>(considerSubclass: true);
        if (loadingScreenMgr is null) return;
        loadingScreenDisplayedHandler ??= OnLoadingScreenDisplayed;
        newSceneReadyHandler ??= OnNewSceneReady;
        loadingScreenMgr.onDisplayed.AddListener(loadingScreenDisplayedHandler);
        loadingScreenMgr.onHidden.AddListener(newSceneReadyHandler);
    }

    /// <summary>The loading screen covers the screen: the load itself can start.</summary>
    private void OnLoadingScreenDisplayed() => StartSceneLoading();

    /// <summary>The loading screen has cleared the screen over the new scene: no load is running any more.</summary>
    private void OnNewSceneReady() => sceneLoading = null;

    private void OnHostSceneLoaded(Scene scene, SceneLoadMode mode)
    {
        PersistentManager[] list = managers;
        for (int i = 0; i < list.Length; i++) list[i].OnSceneLoaded(scene, mode);
    }

    // ----- scene loading -----

    /// <summary>Loads the named scene in single mode through the live instance; the persistent managers are told first.</summary>
    public static void LoadScene(string sceneName) => RequireInstance("load a scene").LoadSceneInternal(sceneName);

    /// <summary>Loads the scene at <paramref name="sceneBuildIndex"/> of the scenes table.</summary>
    public static void LoadScene(int sceneBuildIndex)
    {
        GameInstance live = RequireInstance("load a scene");
        ScenesInfo table = live.scenesInfo
            ?? throw new InvalidOperationException($"'{live.DisplayName}' has no scenes table, so it cannot load scene {sceneBuildIndex} by build index.");
        live.LoadSceneInternal(table.GetSceneName(sceneBuildIndex));
    }

    private void LoadSceneInternal(string sceneName)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        // Checked before the managers hear of a load that cannot happen.
        if (Host.Scenes.IndexOf(sceneName) < 0)
            throw new ArgumentException($"'{DisplayName}' cannot load '{sceneName}': the host's scenes table has no scene of that name.", nameof(sceneName));
        toLoadSceneName = sceneName;
        // A loading screen covers the screen first; the routine starts once it is covered.
        if (loadingScreenMgr is not null) loadingScreenMgr.Show();
        else StartSceneLoading();
    }

    private void StartSceneLoading() => sceneLoading = StartRoutine(SceneLoadingRoutine(toLoadSceneName));

    private IEnumerator SceneLoadingRoutine(string sceneName)
    {
        PersistentManager[] list = managers;
        for (int i = 0; i < list.Length; i++) list[i].OnSceneExit();
        SceneLoadOperation load = Host.LoadSceneAsync(sceneName, SceneLoadMode.Single);
        while (!load.IsDone)
        {
            loadingScreenMgr?.SetProgress(load.Progress);
            yield return null;
        }
        yield return null;
        if (loadingScreenMgr is null) yield break;
        loadingScreenMgr.SetProgress(1f);
        loadingScreenMgr.Hide();
    }

    private static GameInstance RequireInstance(string action) =>
        Current ?? throw new InvalidOperationException($"Cannot {action}: no game instance is live.");

    /// <summary>The registered game flow manager, or a clear error naming <paramref name="user"/>, which needs it.</summary>
    internal static GameflowManager RequireGameflowManager(SceneComponent user) =>
        Current?.gameflowMgr ?? throw new InvalidOperationException(
            Current is null
                ? $"'{user.DisplayName}' needs the scene's game flow manager, but no game instance is live."
                : $"'{user.DisplayName}' needs the scene's game flow manager, but none has registered with the game instance.");

    // ----- class-wide lookups -----

    public static T? GetGameflowManager<T>() where T : GameflowManager => Current?.gameflowMgr as T;

    public static T? GetPlayerController<T>() where T : PlayerController => LiveGameflow()?.GetPlayerController<T>();

    public static T? GetCameraController<T>() where T : CameraController => LiveGameflow()?.GetCameraController<T>();

    public static T? GetUIManager<T>() where T : UIManager => LiveGameflow()?.GetUIManager<T>();

    public static T? GetCharacter<T>() where T : Character
    {
        PlayerController? controller = LiveGameflow()?.PlayerController;
        return controller.Exists() ? controller.GetControlledCharacter<T>() : null;
    }

    /// <summary>
    /// The scene manager of type <typeparamref name="T"/> in the registered game flow manager. With no game
    /// flow manager registered this yields null, like the other lookups.
    /// </summary>
    public static T? GetManager<T>(bool considerSubclass = true) where T : Manager =>
        Current?.gameflowMgr?.GetManager<T>(considerSubclass);

    /// <summary>
    /// The <see cref="GetManager{T}"/> that <paramref name="needer"/> cannot do without: none is a fault of the
    /// scene, named after the component that needs it.
    /// </summary>
    public static T RequireManager<T>(SceneComponent needer) where T : Manager =>
        GetManager<T>() ?? throw new InvalidOperationException(
            $"'{needer.DisplayName}' needs a {typeof(T).Name} among the game flow manager's managers.");

    /// <summary>
    /// The first persistent manager, in list order, that is exactly a <typeparamref name="T"/> or, with
    /// <paramref name="considerSubclass"/>, derives from it: an earlier derived entry beats a later exact one.
    /// </summary>
    public static T? GetPersistentManager<T>(bool considerSubclass = true) where T : PersistentManager
    {
        if (Current is null) return null;
        PersistentManager[] list = Current.managers;
        for (int i = 0; i < list.Length; i++)
        {
            PersistentManager m = list[i];
            if (m.GetType() == typeof(T) || (considerSubclass && m is T)) return (T)m;
        }
        return null;
    }

    public static PersistentManager? GetPersistentManager(Type managerType, bool considerSubclass = true)
    {
        ArgumentNullException.ThrowIfNull(managerType);
        if (Current is null) return null;
        PersistentManager[] list = Current.managers;
        for (int i = 0; i < list.Length; i++)
        {
            PersistentManager m = list[i];
            if (m.GetType() == managerType || (considerSubclass && managerType.IsInstanceOfType(m))) return m;
        }
        return null;
    }

    private static GameflowManager? LiveGameflow()
    {
        GameflowManager? gameflow = Current?.gameflowMgr;
        return gameflow.Exists() ? gameflow : null;
    }

    protected override void Validate(SettingsCheck check)
    {
        check.NoEmptyEntry(managers, nameof(managers));
    }
}
