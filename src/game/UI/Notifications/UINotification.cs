using Tallowind.Framework;
using Tallowind.Modules;

/// <summary>
/// A pooled UI element ("+15", "x2", "-3") that plays its start group each time it is handed out and, unless told
/// otherwise, gives itself back to the pool when the group completes. The group is not reset first: a reused
/// notification plays on from where its last run left its elements.
/// </summary>
public class UINotification : Poolable
{
    public UIAnimationGroup? startAnimation;
    public bool releaseOnAnimationFinished = true;

    [Tallowind.Platform.NotCopied] private readonly Action releaseSelf;

    public UINotification() { releaseSelf = () => Release(true); }

    protected override void OnCreate() => onInstantiated += OnHandedOut;

    private void OnHandedOut(Poolable self)
    {
        if (startAnimation is null) return;
        startAnimation.PlayAnimation();
        if (releaseOnAnimationFinished) startAnimation.SetOnComplete(releaseSelf);
    }
}
