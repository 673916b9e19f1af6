/// <summary>Why a level was lost; <see cref="None"/> for a level won (or not yet over).</summary>
public enum LossCause
{
    None = 0,
    /// <summary>The crowd ran out on the way: panels and everything else that takes peeps one by one.</summary>
    CrowdUsedUp = 1,
    /// <summary>A pushable block met a crowd too small to push it through.</summary>
    PushFailed = 2,
    /// <summary>A falling weight crushed the last of the crowd.</summary>
    Weights = 3,
    /// <summary>The last of the crowd fell off the track.</summary>
    Fall = 4,
}
