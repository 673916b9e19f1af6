using System.Numerics;

namespace Tallowind.Platform.Input;

public enum TouchPhase
{
    None,
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>
/// One finger's touch in the current frame. Times are the host's real time in seconds; positions are
/// screen pixels, origin bottom left. <see cref="IsTap"/> is only ever true on the frame the touch ends.
/// </summary>
public readonly record struct Touch(
    int FingerId,
    TouchPhase Phase,
    Vector2 Position,
    Vector2 StartPosition,
    Vector2 DeltaPosition,
    double Time,
    double StartTime,
    bool IsTap)
{
    /// <summary>The touch is on the screen this frame or left it this frame.</summary>
    public bool IsActive => Phase != TouchPhase.None;
}
