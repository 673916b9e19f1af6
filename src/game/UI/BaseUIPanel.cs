using Tallowind.Framework;

/// <summary>
/// A screen of the game that animates in: every showing replays its animation group from the start, and hiding
/// it while the group still runs stops the animations where they are, without their completion callbacks.
/// </summary>
public class BaseUIPanel : UIPanel
{
    public UIAnimationGroup? animationGroup;

    public override void SetVisibility(bool isVisible)
    {
        base.SetVisibility(isVisible);
        if (animationGroup is null) return;
        if (isVisible)
        {
            animationGroup.ResetState();
            animationGroup.PlayAnimation();
        }
        else if (animationGroup.IsPlayingAnimation)
        {
            animationGroup.CancelAnimation(false);
        }
    }
}
