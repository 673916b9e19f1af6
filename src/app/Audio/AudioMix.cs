namespace PeepRush.App.Audio;

/// <summary>
/// How loud the game's two kinds of sound are: the effects and the music, each on or off with a volume of 0 to 1,
/// and the mute (the M key, --mute) over both. What the player sets is kept here; the loudness asked of the
/// output follows from it.
/// </summary>
internal sealed class AudioMix
{
    public const float DefaultEffectsVolume = 0.8f;
    public const float DefaultMusicVolume = 0.35f;

    private float effectsVolume = DefaultEffectsVolume;
    private float musicVolume = DefaultMusicVolume;

    public bool Muted { get; set; }
    public bool EffectsOn { get; set; } = true;
    public bool MusicOn { get; set; } = true;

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

    /// <summary>The loudness an effect asked for at <paramref name="level"/> plays at: 0 while muted or off.</summary>
    public float Effect(float level) => Muted || !EffectsOn ? 0f : effectsVolume * Clamp01(level);

    /// <summary>The music's loudness now: 0 while muted or off.</summary>
    public float Music => Muted || !MusicOn ? 0f : musicVolume;

    // NaN counts as silence.
    private static float Clamp01(float v) => v >= 0f ? MathF.Min(v, 1f) : 0f;
}
