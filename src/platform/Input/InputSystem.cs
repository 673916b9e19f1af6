namespace Tallowind.Platform.Input;

/// <summary>The input of the current frame, read once at the start of the frame from the input backend.</summary>
public sealed class InputSystem
{
    private readonly Host host;

    internal InputSystem(Host host) { this.host = host; }

    internal void BeginFrame() { }
}
