using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.Input;
using Tallowind.Platform.UI;

/// <summary>
/// The game scene's UI manager, which shows one panel at a time. Enter or Space, the confirm keys, press the shown
/// panel's main button, as a tap on it would: not while something else covers it (a menu open over the panel).
/// </summary>
public sealed class MainUIManager : UIManager
{
    [NotCopied] private int confirmedFrame = -1;

    /// <summary>
    /// Whether a confirm key pressed in this frame is the panels' (the shown panel has a main button to press, or one
    /// was pressed by it in this frame), and so no other use of the key's.
    /// </summary>
    public bool TakesConfirmKey => confirmedFrame == Host.Time.FrameCount || MainButton() is not null;

    protected override void OnFrame()
    {
        if (!Host.Input.GetKeyDown(Key.Enter) && !Host.Input.GetKeyDown(Key.Space)) return;
        if (MainButton() is not Button main || !WithinReach(main)) return;
        confirmedFrame = Host.Time.FrameCount;
        main.Click();
    }

    /// <summary>Whether a tap on the middle of the button's graphic would reach it, rather than what lies over it.</summary>
    private bool WithinReach(Button button)
    {
        if (button.GetComponent<Graphic>() is not Graphic graphic) return true;
        return ReferenceEquals(UIPointer.ButtonOf(Host.Input.UI.Raycast(graphic.RectTransform.WorldRect.Center)), button);
    }

    private Button? MainButton()
    {
        UIPanel? panel = CurrentPanel;
        if (!panel.Exists()) return null;
        Button? main = panel.mainButton;
        return main.Exists() && main.CanBeClicked ? main : null;
    }
}
