using System.Text.Json.Serialization;

/// <summary>
/// What the player sets: sound effects and music, each on or off with a volume from 0 to 1, the frame
/// overlay, and how far a drag steers (1 is half the screen's width for full steering). Part of the save.
/// </summary>
public sealed class PlayerSettings
{
    public const float MIN_STEERING = 0.5f;
    public const float MAX_STEERING = 2f;

    public bool soundOn = true;
    public float soundVolume = 0.8f;
    public bool musicOn = true;
    public float musicVolume = 0.5f;
    public bool showOverlay;
    public float steeringSensitivity = 1f;

    /// <summary>The volume effects play at: 0 when they are off.</summary>
    [JsonIgnore]
    public float EffectiveSoundVolume => soundOn ? soundVolume : 0f;

    /// <summary>The volume the music plays at: 0 when it is off.</summary>
    [JsonIgnore]
    public float EffectiveMusicVolume => musicOn ? musicVolume : 0f;

    public PlayerSettings Clone() => (PlayerSettings)MemberwiseClone();

    /// <summary>Brings every value into its range: a volume into 0..1, the sensitivity into its bounds; a value that is not a number takes its default.</summary>
    public PlayerSettings Normalized()
    {
        var defaults = new PlayerSettings();
        PlayerSettings s = Clone();
        s.soundVolume = Clamp(soundVolume, 0f, 1f, defaults.soundVolume);
        s.musicVolume = Clamp(musicVolume, 0f, 1f, defaults.musicVolume);
        s.steeringSensitivity = Clamp(steeringSensitivity, MIN_STEERING, MAX_STEERING, defaults.steeringSensitivity);
        return s;
    }

    public bool SameAs(PlayerSettings other) =>
        soundOn == other.soundOn && soundVolume == other.soundVolume && musicOn == other.musicOn
        && musicVolume == other.musicVolume && showOverlay == other.showOverlay && steeringSensitivity == other.steeringSensitivity;

    private static float Clamp(float value, float min, float max, float fallback) => float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
}
