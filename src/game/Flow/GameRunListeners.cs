using Tallowind.Framework;
using Tallowind.Platform;

/// <summary>
/// Three listeners on the scene's game states, for whatever hears every run of a level (the analytics
/// hooks, the level reporter): one on the entry of play, one on a win and one on a loss. Whoever attaches
/// them detaches them when it goes.
/// </summary>
internal sealed class GameRunListeners
{
    private readonly Action started;
    private readonly Action won;
    private readonly Action lost;

    public GameRunListeners(Action started, Action won, Action lost)
    {
        this.started = started;
        this.won = won;
        this.lost = lost;
    }

    /// <summary>Listens to those of the three states that <paramref name="gameflow"/> has.</summary>
    public void Attach(GameflowManager gameflow)
    {
        gameflow.GetGameState<PlayingGameState>()?.onEnter.AddListener(started);
        gameflow.GetGameState<WinGameState>()?.onEnter.AddListener(won);
        gameflow.GetGameState<LoseGameState>()?.onEnter.AddListener(lost);
    }

    /// <summary>Stops listening; a game flow manager destroyed first took its states' listeners with it.</summary>
    public void Detach()
    {
        GameflowManager? gameflow = GameInstance.GameflowMgr;
        if (!gameflow.Exists()) return;
        gameflow.GetGameState<PlayingGameState>()?.onEnter.RemoveListener(started);
        gameflow.GetGameState<WinGameState>()?.onEnter.RemoveListener(won);
        gameflow.GetGameState<LoseGameState>()?.onEnter.RemoveListener(lost);
    }
}
