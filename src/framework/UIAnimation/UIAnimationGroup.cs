using Tallowind.Platform;

namespace Tallowind.Framework;

/// <summary>
/// Plays a list of animations together and completes once every member that started has completed:
/// its parameterless callbacks first, then those that receive the group, then <see cref="onComplete"/>.
/// The group takes over each started member's callback that receives the animation, to hear it complete.
/// A group whose members all return null, or that has none, stays idle and never completes.
/// </summary>
public class UIAnimationGroup : SceneComponent
{
    public UIAnimation[] animations = [];
    public SceneEvent onComplete = new();

    [NotCopied] private readonly CompletionCallbacks<UIAnimationGroup> callbacks = new();
    [NotCopied] private readonly HashSet<UIAnimation> playingAnimations = new();
    [NotCopied] private readonly Action<UIAnimation> animationCompleted;
    [NotCopied] private readonly List<UIAnimation> cancelSnapshot = new();
    [NotCopied] private bool cancelling;

    public UIAnimationGroup() { animationCompleted = OnAnimationCompleted; }

    public bool IsPlayingAnimation => playingAnimations.Count > 0;

    /// <summary>Plays every member in array order; a member already playing plays again and is still counted once.</summary>
    public UIAnimationGroup PlayAnimation()
    {
        UIAnimation[] members = animations;
        for (int i = 0; i < members.Length; i++)
        {
            UIAnimation? started = members[i].PlayAnimation();
            if (!started.Exists()) continue;
            started.SetOnComplete(animationCompleted);
            playingAnimations.Add(started);
        }
        return this;
    }

    [Bindable]
    public void PlayAnimationNoReturn() => PlayAnimation();

    /// <summary>
    /// Cancels every playing member with the same <paramref name="callOnComplete"/>; with true, each member runs its
    /// own callbacks and the group then runs its callbacks once. An idle group ignores the call.
    /// </summary>
    public void CancelAnimation(bool callOnComplete)
    {
        if (playingAnimations.Count == 0) return;
        cancelSnapshot.Clear();
        foreach (UIAnimation a in playingAnimations) cancelSnapshot.Add(a);
        // Members completing during the cancel must not complete the group a second time.
        cancelling = true;
        try
        {
            for (int i = 0; i < cancelSnapshot.Count; i++) cancelSnapshot[i].CancelAnimation(callOnComplete);
        }
        finally
        {
            cancelling = false;
            cancelSnapshot.Clear();
        }
        playingAnimations.Clear();
        if (callOnComplete) RaiseComplete();
    }

    /// <summary>Resets every member in array order, playing or not.</summary>
    public void ResetState()
    {
        UIAnimation[] members = animations;
        for (int i = 0; i < members.Length; i++) members[i].ResetState();
    }

    public UIAnimationGroup SetOnComplete(Action callback) { callbacks.Set(callback); return this; }

    public UIAnimationGroup SetOnComplete(Action<UIAnimationGroup> callback) { callbacks.Set(callback); return this; }

    public UIAnimationGroup AddOnComplete(Action callback) { callbacks.Add(callback); return this; }

    public UIAnimationGroup AddOnComplete(Action<UIAnimationGroup> callback) { callbacks.Add(callback); return this; }

    public UIAnimationGroup RemoveOnComplete(Action callback) { callbacks.Remove(callback); return this; }

    public UIAnimationGroup RemoveOnComplete(Action<UIAnimationGroup> callback) { callbacks.Remove(callback); return this; }

    private void OnAnimationCompleted(UIAnimation animation)
    {
        if (cancelling) return;
        if (!playingAnimations.Remove(animation) || playingAnimations.Count > 0) return;
        RaiseComplete();
    }

    private void RaiseComplete()
    {
        callbacks.Run(this);
        onComplete.Invoke();
    }

    protected override void Validate(SettingsCheck check)
    {
        check.NoEmptyEntry(animations, nameof(animations));
    }
}
