using Tallowind.Framework;
using Tallowind.Platform;

/// <summary>
/// Reports every game to the publisher's analytics client: a start on each entry of play, a finish on each
/// win or loss with the level's score. The score is the crowd still in play; a level that ended because
/// the whole crowd went through the door scores the peeps that reached the door instead, not 0.
/// </summary>
public sealed class OmbrellEvents : SceneComponent
{
    public CrowdNumber? crowdNumber;

    [NotCopied] private readonly DoorArrivals peepsAtDoor = new();
    [NotCopied] private readonly GameRunListeners listeners;

    public OmbrellEvents() => listeners = new GameRunListeners(StartGame, WinGame, LoseGame);

    protected override void OnBeforeFirstFrame()
    {
        GameflowManager gameflow = GameInstance.GameflowMgr
            ?? throw new InvalidOperationException($"'{DisplayName}' reports the scene's games, but the scene has no game flow manager.");
        listeners.Attach(gameflow);
    }

    protected override void OnDestroyed()
    {
        peepsAtDoor.Stop();
        listeners.Detach();
    }

    private void StartGame()
    {
        peepsAtDoor.Start();
        Plumtide.OnGameStarted(null);
    }

    private void WinGame() => Finish(true);

    private void LoseGame() => Finish(false);

    private void Finish(bool won)
    {
        peepsAtDoor.Stop();
        int inPlay = crowdNumber.Exists() ? crowdNumber.NumPeep : 0;
        // With the crowd used up the count reads 0 by now; what the level achieved is the peeps it brought to the door.
        int score = inPlay > 0 ? inPlay : peepsAtDoor.Count;
        Plumtide.OnGameFinished(won, score, null);
    }
}
