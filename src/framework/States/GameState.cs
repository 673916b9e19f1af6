using Tallowind.Platform;

namespace Tallowind.Framework;

/// <summary>A state of a game's flow: while it is current its UI panel is the one shown.</summary>
public class GameState : State
{
    public UIPanel? uiPanel;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Every panel starts hidden; entering its state shows it.
        if (uiPanel.Exists()) uiPanel.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The state's entry, then the panel change (a state without a panel hides the one shown so far).
    /// Leaving does not hide the panel: the next state's entry replaces it.
    /// </summary>
    protected internal override void OnEnter()
    {
        base.OnEnter();
        // An onEnter listener may already have moved the machine on (a nested change); the panel of the
        // state that is current now has been shown by then and must stay.
        if (!Enabled) return;
        UIManager uiManager = GameInstance.RequireGameflowManager(this).UIManager
            ?? throw new InvalidOperationException($"'{DisplayName}' shows its panel through the game flow manager's UI manager, but it has none.");
        uiManager.ShowPanel(uiPanel);
    }

    /// <summary>Asks the game state machine to change to <paramref name="loadState"/>; a refused change is silent.</summary>
    protected void LoadState(GameState? loadState) =>
        GameInstance.RequireGameflowManager(this).GameStateMachine.ChangeState(loadState);
}
