using Tallowind.Platform;

namespace Tallowind.Framework;

/// <summary>A screen of the UI, shown by the UI manager one at a time; its object is active exactly while it is shown.</summary>
public class UIPanel : SceneComponent
{
    public virtual void SetVisibility(bool isVisible) => SceneObject.SetActive(isVisible);
}
