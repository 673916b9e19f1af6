namespace Tallowind.Platform.UI;

/// <summary>
/// A pressable element: a click is a press of the primary pointer on the button followed by its release on the
/// same button, where "on the button" means that the topmost graphic hit under the pointer belongs to the
/// button's object or to an object below it. A click raises <see cref="onClick"/>, whose calls scene data binds.
/// </summary>
public sealed class Button : SceneComponent
{
    public bool interactable = true;
    public SceneEvent onClick = new();

    public bool Interactable { get => interactable; set => interactable = value; }

    public SceneEvent OnClick => onClick ??= new SceneEvent();

    /// <summary>Whether a press or a release can reach the button now.</summary>
    public bool CanBeClicked => interactable && IsActiveAndEnabled;

    /// <summary>Clicks the button as the pointer would; nothing happens while it cannot be clicked.</summary>
    public void Click()
    {
        if (CanBeClicked) OnClick.Invoke();
    }
}
