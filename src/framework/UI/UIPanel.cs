using Tallowind.Platform;
using Tallowind.Platform.UI;

namespace Tallowind.Framework;

/// <summary>A screen of the UI, shown by the UI manager one at a time; its object is active exactly while it is shown.</summary>
public class UIPanel : SceneComponent
{
    /// <summary>The button that confirms the panel (play, go on, try again): what the keyboard's confirm key presses. Optional.</summary>
    public Button? mainButton;

    public virtual void SetVisibility(bool isVisible) => SceneObject.SetActive(isVisible);
}
