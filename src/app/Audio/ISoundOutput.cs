namespace PeepRush.App.Audio;

/// <summary>Where the sounds the game asks for go: the audio device, or a list a test reads.</summary>
internal interface ISoundOutput : IDisposable
{
    /// <summary>Starts <paramref name="effect"/> at <paramref name="volume"/> (more than 0, at most 1) and <paramref name="pitch"/> (1 as made).</summary>
    void Play(SoundEffect effect, float volume, float pitch);

    /// <summary>The music's loudness from now on, 0 to 1; at 0 it is silent.</summary>
    void SetMusicVolume(float volume);

    /// <summary>Keeps the music flowing; called once a frame.</summary>
    void Update();
}
