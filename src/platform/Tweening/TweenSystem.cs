namespace Tallowind.Platform.Tweening;

/// <summary>Every running tween of the host, advanced once per frame after routines.</summary>
public sealed class TweenSystem
{
    private readonly Host host;

    internal TweenSystem(Host host) { this.host = host; }

    internal void Advance(float gameSeconds, float realSeconds) { }
}
