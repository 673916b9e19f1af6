using Tallowind.Platform;

/// <summary>
/// A stand-in until the game states exist: starts the runner a moment after the scene loads, so the
/// game scene plays by itself. The game states replace it.
/// </summary>
public sealed class StandInRunStarter : SceneComponent
{
    public TileRunner? tileRunner;
    public float delay = 1f;

    protected override void OnBeforeFirstFrame() => Invoke(nameof(StartRun), delay);

    private void StartRun() => tileRunner?.StartRun();
}
