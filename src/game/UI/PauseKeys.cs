using Tallowind.Platform;
using Tallowind.Platform.Input;

/// <summary>
/// The keys of the pause, heard through the player's input actions "Pause" (P), "Back" (Esc) and "Confirm"
/// (Enter, Space, which press the pause panel's Resume): an input
/// source raises them as the frame's input is read, so they reach the pause menu while the game is paused.
/// </summary>
public sealed class PauseKeys : SceneComponent
{
    public const string PAUSE_ACTION = "Pause";
    public const string BACK_ACTION = "Back";
    public const string CONFIRM_ACTION = "Confirm";

    public PlayerInput? inputSource;
    public PauseMenu? pauseMenu;

    [NotCopied] private readonly Action<InputCallbackContext> onAction;

    public PauseKeys() => onAction = InputSource_OnActionTriggered;

    protected override void OnEnable()
    {
        if (inputSource is not null) inputSource.ActionTriggered += onAction;
    }

    protected override void OnDisable()
    {
        if (inputSource is not null) inputSource.ActionTriggered -= onAction;
    }

    private void InputSource_OnActionTriggered(InputCallbackContext context)
    {
        if (!context.Performed || !context.ReadButton() || pauseMenu is null) return;
        if (context.ActionName == PAUSE_ACTION) pauseMenu.TogglePause();
        else if (context.ActionName == BACK_ACTION) pauseMenu.Back();
        else if (context.ActionName == CONFIRM_ACTION) pauseMenu.Confirm();
    }
}
