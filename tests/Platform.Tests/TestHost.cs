namespace Tallowind.Platform.Tests;

/// <summary>A quiet headless host for tests, with a record of lifecycle calls shared by the probe components.</summary>
internal sealed class TestHost : IDisposable
{
    public TestHost()
    {
        Host = new Host();
        Host.Log.Output = null;
    }

    public Host Host { get; }
    public List<string> Calls { get; } = new();

    public void Frame(int n = 1) => Host.RunFrames(n);

    public void Dispose() => Host.Dispose();
}
