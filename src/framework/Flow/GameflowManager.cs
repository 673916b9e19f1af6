using Tallowind.Platform;

namespace Tallowind.Framework;

/// <summary>
/// The one game flow manager of a playable scene: it registers with the game instance, holds the scene's
/// controllers, UI manager and managers, and owns the game state machine on its own object, which it
/// starts in <see cref="startState"/>. Components find the scene's managers and game states through it.
/// </summary>
[ExecutionPriority(-99)]
public class GameflowManager : SceneComponent
{
    public PlayerController? playerController;
    public CameraController? cameraController;
    public UIManager? uiManager;
    public Manager[] managers = [];
    public GameState? startState;

    private StateMachine? gameStateMachine;

    public PlayerController? PlayerController => playerController;
    public CameraController? CameraController => cameraController;
    public UIManager? UIManager => uiManager;

    /// <summary>The state machine on this object, taken on creation.</summary>
    public StateMachine GameStateMachine =>
        gameStateMachine ?? throw new InvalidOperationException($"'{DisplayName}' has no game state machine before its creation step.");

    /// <summary>The current game state; null until the start state is entered.</summary>
    public GameState? CurrentState => GameStateMachine.CurrentState switch
    {
        null => null,
        GameState state => state,
        State other => throw new InvalidOperationException(
            $"'{other.DisplayName}' is a state of the game state machine of '{DisplayName}' but not a game state."),
    };

    protected override void OnCreate()
    {
        GameInstance.GameflowMgr = this;
        gameStateMachine = GetComponent<StateMachine>()
            ?? throw new InvalidOperationException($"'{DisplayName}' needs a state machine on its own object for the game states.");
    }

    protected override void OnBeforeFirstFrame()
    {
        // Runs before the machine's own first-frame step, so the machine's start state is then ignored.
        if (!startState.Exists()) throw new InvalidOperationException($"'{DisplayName}' has no start state.");
        GameStateMachine.ChangeState(startState);
    }

    public T? GetPlayerController<T>() where T : PlayerController => playerController as T;
    public T? GetCameraController<T>() where T : CameraController => cameraController as T;
    public T? GetUIManager<T>() where T : UIManager => uiManager as T;

    /// <summary>
    /// The first manager, in list order, that is exactly <paramref name="managerType"/> or, with
    /// <paramref name="considerSubclass"/>, derives from it: an earlier derived entry beats a later exact one.
    /// </summary>
    public Manager? GetManager(Type managerType, bool considerSubclass = true)
    {
        ArgumentNullException.ThrowIfNull(managerType);
        Manager[] list = managers;
        for (int i = 0; i < list.Length; i++)
        {
            Manager m = list[i];
            if (m.GetType() == managerType || (considerSubclass && managerType.IsInstanceOfType(m))) return m;
        }
        return null;
    }

    /// <summary>As <see cref="GetManager(Type, bool)"/>, with the type test compiled for <typeparamref name="T"/>.</summary>
    public T? GetManager<T>(bool considerSubclass = true) where T : Manager
    {
        Manager[] list = managers;
        for (int i = 0; i < list.Length; i++)
        {
            Manager m = list[i];
            if (m.GetType() == typeof(T) || (considerSubclass && m is T)) return (T)m;
        }
        return null;
    }

    /// <summary>The first state of the game state machine, in hierarchy order, that is exactly a <typeparamref name="T"/> or derives from it.</summary>
    public T? GetGameState<T>(bool considerSubclasses = true) where T : GameState
    {
        List<State> states = GameStateMachine.AllStates;
        for (int i = 0; i < states.Count; i++)
        {
            State s = states[i];
            if (s.GetType() == typeof(T) || (considerSubclasses && s is T)) return (T)s;
        }
        return null;
    }

    /// <summary>Changes the game state along a transition of the current one; false when there is none.</summary>
    public bool SwitchGameState(GameState? targetGameState) => GameStateMachine.ChangeState(targetGameState);

    public bool SwitchGameState<T>(bool considerSubclasses = true) where T : GameState =>
        SwitchGameState(GetGameState<T>(considerSubclasses));

    /// <summary>The twin of <see cref="SwitchGameState(GameState?)"/> for scene bindings (a button that moves the game on).</summary>
    [Bindable]
    public void SwitchGameStateNoReturn(GameState targetGameState) => SwitchGameState(targetGameState);

    protected override void Validate(SettingsCheck check)
    {
        check.NoEmptyEntry(managers, nameof(managers));
        // The flow enters it before the first frame: without one the scene never starts.
        check.Set(startState, nameof(startState));
    }
}
