namespace PeepRush.App.Audio;

/// <summary>
/// How loud the game's two kinds of sound are: the effects and the music, each on or off with a volume of 0 to 1,
/// and the mute (the M key, --mute) over both. What the player sets is kept here; the loudness asked of the
/// output follows from it.
/// </summary>
internal sealed class AudioMix
{
    private float effectsVolume;
    private float musicVolume;

    /// <summary>A mix as a player's settings start.</summary>
    public AudioMix() => Take(new PlayerSettings());

    public bool Muted { get; set; }
    public bool EffectsOn { get; set; }
    public bool MusicOn { get; set; }

    /// <summary>0 to 1; a value outside is brought within.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = Clamp01(value);
    }

    /// <summary>0 to 1; a value outside is brought within.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set => musicVolume = Clamp01(value);
    }

    /// <summary>Takes the player's settings: effects and music, each on or off, and their volumes.</summary>
    public void Take(PlayerSettings settings)
    {
        EffectsOn = settings.soundOn;
        EffectsVolume = settings.soundVolume;
        MusicOn = settings.musicOn;
        MusicVolume = settings.musicVolume;
    }

    /// <summary>The loudness an effect asked for at <paramref name="level"/> plays at: 0 while muted or off.</summary>
    public float Effect(float level) => Muted || !EffectsOn ? 0f : effectsVolume * Clamp01(level);

    /// <summary>The music's loudness now: 0 while muted or off.</summary>
    public float Music => Muted || !MusicOn ? 0f : musicVolume;

    // NaN counts as silence.
    private static float Clamp01(float v) => v >= 0f ? MathF.Min(v, 1f) : 0f;
}
