using System.Runtime.InteropServices;
using Raylib_cs;

namespace PeepRush.App.Audio;

/// <summary>
/// The audio device, through raylib's audio module: every effect loaded once as a sound with a few voices (so a
/// repeat does not cut off the one still ringing), and the music streamed from its loop in fixed chunks.
/// </summary>
internal sealed unsafe class DeviceSoundOutput : ISoundOutput
{
    public const string NoDeviceMessage = "peeprush: no audio device, running silent.";

    /// <summary>Sounds of one effect that can ring at once.</summary>
    private const int Voices = 3;
    /// <summary>Frames of music handed to the device at a time: about 93 ms, two of them queued.</summary>
    private const int MusicChunk = 4096;

    private readonly Sound[][] voices;
    private readonly int[] nextVoice;
    private readonly AudioStream music;
    private readonly short[] loop;
    private readonly short[] chunk = new short[MusicChunk];
    private int loopAt;

    private DeviceSoundOutput()
    {
        SoundEffect[] effects = Enum.GetValues<SoundEffect>();
        voices = new Sound[effects.Length][];
        nextVoice = new int[effects.Length];
        foreach (SoundEffect e in effects) voices[(int)e] = Load(EffectRecipes.Make(e));
        loop = MusicBed.Make();
        Raylib.SetAudioStreamBufferSizeDefault(MusicChunk);
        music = Raylib.LoadAudioStream(Synth.SampleRate, 16, 1);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        Raylib.SetAudioStreamVolume(music, 0f);
        Raylib.PlayAudioStream(music);
    }

    /// <summary>Opens the default audio device and makes the sounds; null, saying nothing, when there is no device.</summary>
    public static DeviceSoundOutput? TryOpen()
    {
        // raylib's own account of a missing device, and the sound library's, would be many lines; the caller says it in one.
        AlsaMessages.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (ready) return new DeviceSoundOutput();
        return null;
    }

    public void Play(SoundEffect effect, float volume, float pitch)
    {
        Sound[] set = voices[(int)effect];
        int v = nextVoice[(int)effect];
        nextVoice[(int)effect] = (v + 1) % set.Length;
        Raylib.SetSoundVolume(set[v], volume);
        Raylib.SetSoundPitch(set[v], pitch);
        Raylib.PlaySound(set[v]);
    }

    public void SetMusicVolume(float volume) => Raylib.SetAudioStreamVolume(music, volume);

    public void Update()
    {
        while (Raylib.IsAudioStreamProcessed(music))
        {
            for (int i = 0; i < chunk.Length; i++)
            {
                chunk[i] = loop[loopAt];
                if (++loopAt == loop.Length) loopAt = 0;
            }
            fixed (short* data = chunk) Raylib.UpdateAudioStream(music, data, chunk.Length);
        }
    }

    /// <summary>The samples as a sound of the device's, and its extra voices.</summary>
    private static Sound[] Load(float[] samples)
    {
        short* pcm = (short*)NativeMemory.Alloc((nuint)samples.Length, sizeof(short));
        try
        {
            for (int i = 0; i < samples.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = Synth.SampleRate, SampleSize = 16, Channels = 1, Data = pcm };
            var set = new Sound[Voices];
            // the device keeps its own copy of the samples
            set[0] = Raylib.LoadSoundFromWave(wave);
            for (int v = 1; v < Voices; v++) set[v] = Raylib.LoadSoundAlias(set[0]);
            return set;
        }
        finally
        {
            NativeMemory.Free(pcm);
        }
    }

    public void Dispose()
    {
        foreach (Sound[] set in voices)
        {
            for (int v = 1; v < set.Length; v++) Raylib.UnloadSoundAlias(set[v]);
            Raylib.UnloadSound(set[0]);
        }
        Raylib.UnloadAudioStream(music);
        Raylib.CloseAudioDevice();
    }
}
