using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.UI;

/// <summary>
/// The lose panel's title says what happened, each time the panel shows: the push that failed, or the crowd
/// that is gone.
/// </summary>
public sealed class LossTitleUI : SceneComponent
{
    public UIText? text;
    public string outOfPeepsText = "Out of peeps";
    public string pushFailedText = "Not enough to push!";

    protected override void OnEnable()
    {
        if (!text.Exists()) return;
        LossCause cause = GameInstance.GameflowMgr?.GetGameState<PlayingGameState>()?.LossCause ?? LossCause.None;
        text.Text = cause == LossCause.PushFailed ? pushFailedText : outOfPeepsText;
    }
}
