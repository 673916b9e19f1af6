using Tallowind.Platform;
using Tallowind.Platform.Input;

/// <summary>
/// Lets the player cut the boot logos short: any key or mouse button (a tap on a touch screen) loads the game
/// scene at once. The window's own keys (Esc, F1..F12) do not count. The boot flows it names are switched off,
/// so that none of them moves on to its own next scene in the same frame.
/// </summary>
public sealed class BootSkip : SceneComponent
{
    public int gameSceneIndex;
    public BootSceneGameflow[] flows = [];

    private static readonly Key[] skipKeys = BuildskipKeys();

    protected override void OnFrame()
    {
        if (!SkipAsked(Host.Input)) return;
        for (int i = 0; i < flows.Length; i++) flows[i].Enabled = false;
        Enabled = false;
        Host.LoadScene(gameSceneIndex, SceneLoadMode.Single);
    }

    private static bool SkipAsked(InputSystem input)
    {
        for (int b = 0; b < InputState.MouseButtonCount; b++)
            if (input.GetMouseButtonDown(b)) return true;
        for (int i = 0; i < skipKeys.Length; i++)
            if (input.GetKeyDown(skipKeys[i])) return true;
        return false;
    }

    private static Key[] BuildskipKeys()
    {
        var keys = new List<Key>();
        foreach (Key k in Enum.GetValues<Key>())
            if (k is not (Key.None or Key.Escape) && k is not (>= Key.F1 and <= Key.F12)) keys.Add(k);
        return keys.ToArray();
    }

    protected override void Validate(SettingsCheck check)
    {
        check.SceneIndex(gameSceneIndex, nameof(gameSceneIndex));
        check.NoEmptyEntry(flows, nameof(flows));
    }
}
