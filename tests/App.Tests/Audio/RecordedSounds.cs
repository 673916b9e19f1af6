using PeepRush.App.Audio;
using Tallowind.Platform;

namespace PeepRush.App.Tests.Audio;

/// <summary>An output that keeps a list of the sounds asked for, with the frame of each, in place of a device.</summary>
internal sealed class RecordedSounds(Host host) : ISoundOutput
{
    public readonly record struct Played(int Frame, SoundEffect Effect, float Volume, float Pitch);

    public List<Played> Sounds { get; } = new(4096);
    public List<(int Frame, float Volume)> MusicVolumes { get; } = new();
    public int Updates { get; private set; }

    public void Play(SoundEffect effect, float volume, float pitch) => Sounds.Add(new Played(host.Time.FrameCount, effect, volume, pitch));

    public void SetMusicVolume(float volume) => MusicVolumes.Add((host.Time.FrameCount, volume));

    public void Update() => Updates++;

    public int Count(SoundEffect effect) => Sounds.Count(s => s.Effect == effect);

    public void Dispose() { }
}
