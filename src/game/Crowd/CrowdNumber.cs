/*
 * Shows the crowd's count as a label that is placed afresh on each frame of play. Count events
 * from CrowdPeep rewrite the text and keep the number, while the playing state's enter and exit
 * switch the object on and off. The same switch swaps the delegate that OnFrame calls, between
 * following the crowd and doing nothing. Listeners are added before the first frame and removed on
 * destruction.
 */
using System.Numerics;
using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.Rendering;

/// <summary>
/// The crowd's size in the world: during play a label hovers over the middle of the crowd, turned like
/// <see cref="copyForward"/>, with its <see cref="billboard"/> part facing the camera. Hidden outside play.
/// </summary>
public sealed class CrowdNumber : SceneComponent
{
    public TextMesh3D? text;
    public Transform? copyForward;
    public Transform? billboard;

    [NotCopied] private int numPeep;
    [NotCopied] private Action doAction;
    /// <summary>
    /// The delegates are made once in the constructor, so switching allocates nothing and removal
    /// passes the same instances that were added.
    /// </summary>
    [NotCopied] private readonly Action doActionVoid;
    [NotCopied] private readonly Action doActionFollow;
    [NotCopied] private readonly Action<int> onChangePeepNumber;
    [NotCopied] private readonly Action onPlayingEnter;
    [NotCopied] private readonly Action onPlayingExit;

    public CrowdNumber()
    {
        doActionVoid = DoActionVoid;
        doActionFollow = DoActionFollow;
        doAction = doActionVoid;
        onChangePeepNumber = CrowdPeep_OnChangePeepNumber;
        onPlayingEnter = Activate;
        onPlayingExit = Deactivate;
    }

    /// <summary>The last count announced.</summary>
    public int NumPeep => numPeep;

    protected override void OnBeforeFirstFrame()
    {
        CrowdPeep.OnChangePeepNumber += onChangePeepNumber;
        ShowCount(CrowdPeep.NumPeeps);
        PlayingGameState? playing = GameInstance.GameflowMgr?.GetGameState<PlayingGameState>();
        if (playing is not null)
        {
            playing.onEnter.AddListener(onPlayingEnter);
            playing.onExit.AddListener(onPlayingExit);
        }
        // Starts hidden; the listener added above shows the label when play is entered.
        Deactivate();
    }

    protected override void OnDestroyed()
    {
        // Comes before the early returns below, so the crowd's event is released even when the
        // game flow is already gone.
        CrowdPeep.OnChangePeepNumber -= onChangePeepNumber;
        GameflowManager? gameflow = GameInstance.GameflowMgr;
        if (!gameflow.Exists()) return;
        PlayingGameState? playing = gameflow.GetGameState<PlayingGameState>();
        if (playing is null) return;
        playing.onEnter.RemoveListener(onPlayingEnter);
        playing.onExit.RemoveListener(onPlayingExit);
    }

    protected override void OnFrame() => doAction();

    private void CrowdPeep_OnChangePeepNumber(int n)
    {
        numPeep = n;
        ShowCount(n);
    }

    private void ShowCount(int n)
    {
        if (text is not null) text.Text = CountText.Of(n);
    }

    private void Activate()
    {
        doAction = doActionFollow;
        SceneObject.SetActive(true);
    }

    private void Deactivate()
    {
        doAction = doActionVoid;
        SceneObject.SetActive(false);
    }

    private void DoActionVoid() { }

    private void DoActionFollow()
    {
        IReadOnlyList<CrowdPeep> crowd = CrowdPeep.CrowdPeeps;
        // The announced count and the list can differ, so the smaller bounds the loop: 12
        // announced with 10 listed averages 10. At 0 the label keeps its last position, which also
        // avoids dividing by zero.
        int n = Math.Min(numPeep, crowd.Count);
        if (n > 0)
        {
            Vector3 sum = Vector3.Zero;
            for (int i = 0; i < n; i++) sum += crowd[i].Transform.Position;
            Transform.Position = sum / n;
        }
        if (copyForward is not null) Transform.Rotation = copyForward.Rotation;
        MainCameraController? camera = GameInstance.GetCameraController<MainCameraController>();
        // Set after the label's own rotation, which would otherwise turn a billboard parented
        // under it away from the camera.
        if (billboard is not null && camera is not null) billboard.Rotation = camera.Transform.Rotation;
    }
}
