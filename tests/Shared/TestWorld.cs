using Tallowind.Platform;

namespace Tallowind.Testing;

/// <summary>
/// The headless host every test runs on: quiet (the log keeps its entries but prints nothing), stepped
/// frame by frame at a fixed duration. Disposing it destroys every root object, so each component's end
/// runs, and then the host with everything it kept (its game instance, its crowd, its class-wide events).
/// </summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld()
    {
        Host = new Host();
        Host.Log.Output = null;
    }

    public Host Host { get; }

    /// <summary>Runs <paramref name="n"/> frames of 1/60 s.</summary>
    public void Frame(int n = 1) => Host.RunFrames(n);

    public SceneObject Create(string name, SceneObject? parent = null) => Host.CreateObject(name, parent);

    /// <summary>Errors and warnings logged so far, as text, for asserting that a run was clean.</summary>
    public string[] Problems()
    {
        var problems = new List<string>();
        foreach (LogEntry e in Host.Log.Entries)
            if (e.Level != LogLevel.Info) problems.Add(e.Message);
        return problems.ToArray();
    }

    public void Dispose()
    {
        if (Host.IsDisposed) return;
        foreach (SceneObject root in Host.AllRootObjects().ToList()) Host.Destroy(root);
        Host.RunFrame(0);
        Host.Dispose();
    }
}
