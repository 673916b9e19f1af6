namespace Tallowind.Platform.Navigation;

/// <summary>The navigation agents of the host, advanced together once per frame after the frame step.</summary>
public sealed class NavigationSystem
{
    private readonly Host host;

    internal NavigationSystem(Host host) { this.host = host; }

    internal void Advance(float frameSeconds) { }
}
