using Tallowind.Platform;
using Tallowind.Platform.Tweening;
using Tallowind.Platform.UI;

namespace Tallowind.Framework;

/// <summary>
/// The base of the components that animate a UI element with tweens. It keeps the tweens it started that
/// are still running and completes once the last of them ends: its parameterless callbacks first, then the
/// callbacks that receive the animation, then the scene-bound <see cref="onComplete"/>.
/// Playing again while playing stacks the new tweens on the old ones; callers that must not stack check
/// <see cref="IsPlayingAnimation"/> first.
/// </summary>
public abstract class UIAnimation : SceneComponent
{
    public SceneEvent onComplete = new();

    [NotCopied] private readonly CompletionCallbacks<UIAnimation> callbacks = new();
    [NotCopied] private readonly HashSet<Tween> tweens = new();
    // Cached so that registering a tween allocates no delegate, and reused as the snapshot a cancel walks.
    [NotCopied] private readonly Action<Tween> tweenCompleted;
    [NotCopied] private readonly List<Tween> cancelSnapshot = new();
    [NotCopied] private RectTransform? ownRect;

    protected UIAnimation() { tweenCompleted = OnTweenCompleted; }

    public bool IsPlayingAnimation => tweens.Count > 0;

    /// <summary>Starts the kind's tweens, each registered with <see cref="AddTween"/>; null when the kind does not play, so a group does not wait for it.</summary>
    public abstract UIAnimation? PlayAnimation();

    [Bindable]
    public void PlayAnimationNoReturn() => PlayAnimation();

    /// <summary>Puts the animated element back into its initial state.</summary>
    public virtual void ResetState() { }

    /// <summary>
    /// Registers a started tween: the animation stays playing until it completes. The bookkeeping callback is
    /// appended, so a completion callback the kind set on the tween first (to start the next tween of a chain,
    /// registered there) runs before it, and the chain keeps the animation playing to its end.
    /// </summary>
    public void AddTween(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.AddOnComplete(tweenCompleted);
        tweens.Add(tween);
    }

    /// <summary>Loops <paramref name="tween"/> <paramref name="loopCount"/> times, there and back with <paramref name="pingPong"/>, and registers it.</summary>
    protected void AddLoopingTween(Tween tween, int loopCount, bool pingPong)
    {
        tween.SetLoopCount(loopCount);
        if (pingPong) tween.SetLoopPingPong(loopCount);
        AddTween(tween);
    }

    /// <summary>
    /// Stops every running tween where it is, without their completion callbacks; with <paramref name="callOnComplete"/>
    /// the animation's own completion callbacks then run once. An idle animation ignores the call.
    /// </summary>
    public void CancelAnimation(bool callOnComplete)
    {
        if (tweens.Count == 0) return;
        // Work on a snapshot: a cancel can reach code that plays or cancels this animation again.
        cancelSnapshot.Clear();
        foreach (Tween t in tweens) cancelSnapshot.Add(t);
        tweens.Clear();
        for (int i = 0; i < cancelSnapshot.Count; i++) Host.Tweens.Cancel(cancelSnapshot[i].Id);
        cancelSnapshot.Clear();
        if (callOnComplete) RaiseComplete();
    }

    /// <summary>Replaces the parameterless completion callbacks with <paramref name="callback"/>.</summary>
    public UIAnimation SetOnComplete(Action callback) { callbacks.Set(callback); return this; }

    /// <summary>Replaces the completion callbacks that receive the animation with <paramref name="callback"/>.</summary>
    public UIAnimation SetOnComplete(Action<UIAnimation> callback) { callbacks.Set(callback); return this; }

    public UIAnimation AddOnComplete(Action callback) { callbacks.Add(callback); return this; }

    public UIAnimation AddOnComplete(Action<UIAnimation> callback) { callbacks.Add(callback); return this; }

    /// <summary>Removes the last occurrence of <paramref name="callback"/>; one that is not there changes nothing.</summary>
    public UIAnimation RemoveOnComplete(Action callback) { callbacks.Remove(callback); return this; }

    public UIAnimation RemoveOnComplete(Action<UIAnimation> callback) { callbacks.Remove(callback); return this; }

    /// <summary>The UI rectangle of this component's own object, which the rectangle kinds animate.</summary>
    protected RectTransform OwnRect =>
        ownRect ??= GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{DisplayName}' animates a UI rectangle, but its object has none.");

    private void OnTweenCompleted(Tween tween)
    {
        // A tween cancelled with the animation, or registered with an animation that was cancelled since, is no longer counted.
        if (!tweens.Remove(tween) || tweens.Count > 0) return;
        RaiseComplete();
    }

    private void RaiseComplete()
    {
        callbacks.Run(this);
        onComplete.Invoke();
    }
}
