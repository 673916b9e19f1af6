namespace Tallowind.Platform.Input;

/// <summary>
/// Where input comes from: the window's mouse, keyboard and touch screen, or a script. The input system
/// asks it once at the start of every frame to write the devices' state as it is now.
/// </summary>
public interface IInputBackend
{
    /// <summary>Writes the current device state into <paramref name="state"/>, which still holds the previous frame's.</summary>
    void Read(InputState state);
}

/// <summary>
/// A backend driven by code: tests and the autoplay set <see cref="State"/> between frames and the
/// next frame reads it. Canceled fingers are reported once, then dropped.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    public InputState State { get; } = new();

    public void Read(InputState state)
    {
        state.CopyFrom(State);
        State.DropCanceledFingers();
    }
}
