using Tallowind.Platform;

namespace Tallowind.Framework.Tests;

/// <summary>
/// A quiet headless host for framework tests. Disposing it destroys every object, so the class-wide
/// game instance of one test never reaches the next.
/// </summary>
internal sealed class TestWorld : IDisposable
{
    public TestWorld()
    {
        Host = new Host();
        Host.Log.Output = null;
    }

    public Host Host { get; }

    public void Frame(int n = 1) => Host.RunFrames(n);

    public SceneObject Create(string name, SceneObject? parent = null) => Host.CreateObject(name, parent);

    /// <summary>Errors and warnings logged so far, as text, for asserting that a run was clean.</summary>
    public string[] Problems() => Host.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message).ToArray();

    public void Dispose()
    {
        foreach (SceneObject root in Host.AllRootObjects().ToList()) Host.Destroy(root);
        Host.RunFrame(0);
        Host.Dispose();
    }
}
