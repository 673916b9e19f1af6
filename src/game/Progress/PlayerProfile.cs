using Tallowind.Platform;

/// <summary>
/// What the player has earned and set, for the whole run and across runs: the level to play next, the coin
/// wallet, the skins owned and the one chosen, and the settings. Every change is saved at once when the
/// profile keeps a save file; a profile without one (tests, benches, autoplay, <c>--fresh</c>) saves nothing.
/// A save that cannot be read, or written, is told once through <see cref="OnNotice"/>, and the game goes on.
/// </summary>
public sealed class PlayerProfile
{
    /// <summary>The run's one profile, kept by the host so that it outlives the scenes.</summary>
    private sealed class Slot
    {
        public PlayerProfile? current;
    }

    private readonly SaveFile? file;
    private readonly List<string> owned = [PeepSkins.Default.Id];
    private PlayerSettings settings = new();
    private bool canWrite;
    private bool toldWriteFailure;

    /// <summary>A fresh profile that saves nothing.</summary>
    public PlayerProfile() { }

    private PlayerProfile(SaveFile file, bool canWrite)
    {
        this.file = file;
        this.canWrite = canWrite;
    }

    /// <summary>The run's profile; a fresh one that saves nothing until the app sets the player's.</summary>
    public static PlayerProfile Current
    {
        get
        {
            Slot slot = Host.Running("PlayerProfile.Current").Services.Get<Slot>();
            return slot.current ??= new PlayerProfile();
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Host.Running("PlayerProfile.Current").Services.Get<Slot>().current = value;
        }
    }

    /// <summary>Reads the profile kept in <paramref name="file"/>, or starts a fresh one there; a save that could not be read is told once.</summary>
    public static PlayerProfile Open(SaveFile file)
    {
        SaveData? data = file.Read(out string? notice, out bool canWrite);
        var profile = new PlayerProfile(file, canWrite) { PendingNotice = notice };
        if (data is not null) profile.Take(data);
        return profile;
    }

    /// <summary>The place, in the chain of levels, of the level to play next.</summary>
    public int LevelReached { get; private set; }

    public int Coins { get; private set; }

    public string ChosenSkinId { get; private set; } = PeepSkins.Default.Id;

    public PeepSkin ChosenSkin => PeepSkins.Find(ChosenSkinId) ?? PeepSkins.Default;

    public IReadOnlyList<string> OwnedSkins => owned;

    /// <summary>The settings in force. Read them; change them with <see cref="ChangeSettings"/>.</summary>
    public PlayerSettings Settings => settings;

    /// <summary>Where the profile is saved, or null when it is not.</summary>
    public string? SavePath => file?.Path;

    /// <summary>A message about the save that nobody has shown yet (a bad save moved aside); <see cref="TakeNotice"/> takes it.</summary>
    public string? PendingNotice { get; private set; }

    /// <summary>Raised with the new settings after every change.</summary>
    public event Action<PlayerSettings>? OnSettingsChanged;

    /// <summary>Raised with the new total after the wallet changed.</summary>
    public event Action<int>? OnCoinsChanged;

    /// <summary>Raised with the skin after another one was chosen.</summary>
    public event Action<PeepSkin>? OnSkinChosen;

    /// <summary>Raised with a message the player should hear once: a save that failed.</summary>
    public event Action<string>? OnNotice;

    /// <summary>Takes the pending notice, so that it is shown once.</summary>
    public string? TakeNotice()
    {
        string? notice = PendingNotice;
        PendingNotice = null;
        return notice;
    }

    public bool Owns(string skinId) => owned.Contains(skinId);

    public bool CanAfford(PeepSkin skin) => Coins >= skin.Price;

    /// <summary>A level has ended: its coins go into the wallet, and <paramref name="nextLevel"/> is where the next game starts. Saved.</summary>
    public void FinishLevel(int coinsWon, int nextLevel)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(nextLevel);
        LevelReached = nextLevel;
        if (coinsWon > 0) Coins = (int)Math.Min(int.MaxValue, (long)Coins + coinsWon);
        Save();
        if (coinsWon > 0) OnCoinsChanged?.Invoke(Coins);
    }

    /// <summary>Buys <paramref name="skin"/> and puts it on, if the wallet holds its price; false (nothing spent) when it does not or it is owned already.</summary>
    public bool Buy(PeepSkin skin)
    {
        if (Owns(skin.Id) || !CanAfford(skin)) return false;
        Coins -= skin.Price;
        owned.Add(skin.Id);
        ChosenSkinId = skin.Id;
        Save();
        OnCoinsChanged?.Invoke(Coins);
        OnSkinChosen?.Invoke(skin);
        return true;
    }

    /// <summary>Puts on a skin already owned; false when it is not owned.</summary>
    public bool Choose(PeepSkin skin)
    {
        if (!Owns(skin.Id)) return false;
        if (ChosenSkinId == skin.Id) return true;
        ChosenSkinId = skin.Id;
        Save();
        OnSkinChosen?.Invoke(skin);
        return true;
    }

    /// <summary>Takes a copy of <paramref name="changed"/>, each value brought into its range; saved and announced when anything differs.</summary>
    public void ChangeSettings(PlayerSettings changed)
    {
        PlayerSettings next = changed.Normalized();
        if (next.SameAs(settings)) return;
        settings = next;
        Save();
        OnSettingsChanged?.Invoke(settings);
    }

    /// <summary>What is saved: the profile as it is now.</summary>
    public SaveData ToSaveData() => new()
    {
        levelReached = LevelReached,
        coins = Coins,
        skinsOwned = owned.ToArray(),
        skinChosen = ChosenSkinId,
        settings = settings.Clone(),
    };

    private void Take(SaveData data)
    {
        LevelReached = data.levelReached;
        Coins = data.coins;
        // Skins this build does not sell are dropped, and an unknown choice falls back to the first skin.
        foreach (string id in data.skinsOwned)
            if (PeepSkins.Find(id) is not null && !owned.Contains(id)) owned.Add(id);
        ChosenSkinId = Owns(data.skinChosen) ? data.skinChosen : PeepSkins.Default.Id;
        settings = data.settings.Normalized();
    }

    private void Save()
    {
        if (file is null || !canWrite) return;
        string? why = file.Write(ToSaveData());
        if (why is null)
        {
            toldWriteFailure = false;
            return;
        }
        if (toldWriteFailure) return;
        toldWriteFailure = true;
        OnNotice?.Invoke($"Progress could not be saved to {file.Path} ({why}); the game goes on.");
    }
}
