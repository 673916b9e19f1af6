/// <summary>
/// The save file's content, as written: the format's version, the place in the chain of the level to play
/// next, the coin wallet, the skins owned and the one chosen, and the settings.
/// </summary>
public sealed class SaveData
{
    /// <summary>The version this build writes; a file of a higher one is from a newer build and is not read.</summary>
    public const int CURRENT_VERSION = 1;

    public int version = CURRENT_VERSION;
    public int levelReached;
    public int coins;
    public string[] skinsOwned = [PeepSkins.Default.Id];
    public string skinChosen = PeepSkins.Default.Id;
    public PlayerSettings settings = new();

    /// <summary>What is wrong with a read save, in words, or null when it can be played.</summary>
    public string? Fault()
    {
        if (levelReached < 0) return $"the level reached is {levelReached}, below 0";
        if (coins < 0) return $"the wallet holds {coins} coins, below 0";
        if (skinsOwned is null) return "the list of skins owned is missing";
        if (skinChosen is null) return "the chosen skin is missing";
        if (settings is null) return "the settings are missing";
        return null;
    }
}
