using Tallowind.Platform;

/// <summary>
/// A component whose costly step runs once every <see cref="runEvery"/> frames instead of every frame.
/// Each copy starts at a random phase, so that many copies spread their work evenly over the frames.
/// </summary>
public abstract class OptimizedBehaviour : SceneComponent
{
    public int runEvery = 5;

    [NotCopied] protected int framesBeforeUpdate;

    /// <summary>Frames left before the next throttled step.</summary>
    public int FramesBeforeUpdate => framesBeforeUpdate;

    protected override void OnBeforeFirstFrame() => framesBeforeUpdate = (int)MathF.Floor(SharedRandom.Value * runEvery);

    protected override void OnFrame()
    {
        if (CountDown()) OptimizedUpdate();
    }

    /// <summary>Counts one frame off; true when the throttled step is due in this one.</summary>
    protected bool CountDown()
    {
        framesBeforeUpdate--;
        if (framesBeforeUpdate > 0) return false;
        framesBeforeUpdate = runEvery;
        return true;
    }

    /// <summary>The throttled step.</summary>
    protected abstract void OptimizedUpdate();

    protected override void Validate(SettingsCheck check)
    {
        check.AtLeast(runEvery, 1, nameof(runEvery));
    }
}
