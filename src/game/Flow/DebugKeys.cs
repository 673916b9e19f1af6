using Tallowind.Platform;
/// <summary>
/// The keys for trying a level out: W wins and G loses it at once, Space adds 20 peeps during a run. They are on
/// unless whoever starts the game turns them off: the app does for a player's run, which has them only when asked.
/// The setting is the running host's.
/// </summary>
public static class DebugKeys
{
    // Stored the other way round, so a game that nobody set up (a test's scene built in code) has the keys.
    private sealed class Setting
    {
        public bool off;
    }

    public static bool Enabled
    {
        get => !Host.Running("DebugKeys.Enabled").Services.Get<Setting>().off;
        set => Host.Running("DebugKeys.Enabled").Services.Get<Setting>().off = !value;
    }
}
