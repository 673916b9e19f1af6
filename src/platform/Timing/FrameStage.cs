namespace Tallowind.Platform;

/// <summary>The stages of a frame, in the order <see cref="Host.RunFrame"/> runs them.</summary>
public enum FrameStage
{
    /// <summary>Reading the input of the frame.</summary>
    Input,
    /// <summary>The fixed physics steps (0..n), with their trigger and contact callbacks.</summary>
    Physics,
    /// <summary>The before-first-frame step of components that have not had it.</summary>
    BeforeFirstFrame,
    /// <summary>The frame step of every enabled component.</summary>
    Frame,
    /// <summary>The navigation agents' batched pass.</summary>
    Navigation,
    /// <summary>Resumed routines and due delayed calls.</summary>
    Routines,
    /// <summary>Tweens.</summary>
    Tweens,
    /// <summary>The after-frame step.</summary>
    AfterFrame,
    /// <summary>End-of-frame destruction.</summary>
    Destruction,
    /// <summary>A pending scene switch.</summary>
    SceneSwitch,
}
