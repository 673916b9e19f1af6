/*
 * Checks which sounds a SoundDirector asks for while an AutoPlayer plays the real levels, with
 * RecordedSounds noting each request and its frame. The constructor seeds the random numbers,
 * hooks counters to the game's static events and loads the scene; Dispose unhooks them. Tests
 * advance through Frame, which runs the game, notes the crowd size and then updates the director,
 * or through Play, which repeats Frame until enough levels have ended. They then compare the
 * recorded sounds with the counters and frame numbers.
 */
using PeepRush.App.Audio;
using PeepRush.App.Autoplay;
using PeepRush.App.Tools;
using Tallowind.Platform;

namespace PeepRush.App.Tests.Audio;

/// <summary>The sounds the real game asks for as the built-in player plays a level, headless, with a list for a device.</summary>
public sealed class SoundDirectorTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly RecordedSounds recorded;
    private readonly PlayerProfile profile = new();
    private readonly SoundDirector director;
    // What happened in the game, heard beside the director.
    private int addGates, multiplyGates, hurt, panels, crates, weights;
    private readonly List<LevelOutcome> levels = new();
    private readonly Dictionary<int, int> crowdAtFrame = new();
    /// <summary>
    /// Kept in fields so that Dispose removes the same delegates the constructor added; a lambda
    /// written again there would be a different delegate and leave the first attached.
    /// </summary>
    private readonly Action<BonusTrigger> onGate;
    private readonly Action<CrowdPeep> onHurt;
    private readonly Action<DamagePanel> onPanel;
    private readonly Action<PushableBlock> onCrate;
    private readonly Action<FallingObject> onWeight;
    private readonly Action<LevelOutcome> onLevel;

    public SoundDirectorTests()
    {
        SharedRandom.Seed(1);
        GameData.Open(null, out List<string> faults)!.Install(world.Host);
        Assert.Empty(faults);
        recorded = new RecordedSounds(world.Host);
        director = new SoundDirector(world.Host, recorded, new AudioMix(), profile);
        onGate = t => _ = t.BonusData.isMultiply ? multiplyGates++ : addGates++;
        onHurt = _ => hurt++;
        onPanel = _ => panels++;
        onCrate = _ => crates++;
        onWeight = _ => weights++;
        onLevel = levels.Add;
        BonusWall.OnAnyTrigger += onGate;
        CrowdPeep.OnAnyPeepHurt += onHurt;
        DamagePanel.OnAnyBreak += onPanel;
        PushableBlock.OnAnyPushThrough += onCrate;
        FallingObject.OnAnyLanding += onWeight;
        LevelReporter.OnLevelFinished += onLevel;
        world.Host.Input.Backend = new AutoPlayer(world.Host);
        world.Host.LoadScene("Game");
    }

    /// <summary>
    /// The events are static and outlive this instance: a handler left on would go on counting in
    /// later tests' games.
    /// </summary>
    public void Dispose()
    {
        BonusWall.OnAnyTrigger -= onGate;
        CrowdPeep.OnAnyPeepHurt -= onHurt;
        DamagePanel.OnAnyBreak -= onPanel;
        PushableBlock.OnAnyPushThrough -= onCrate;
        FallingObject.OnAnyLanding -= onWeight;
        LevelReporter.OnLevelFinished -= onLevel;
        director.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// The crowd is noted between the game's frame and the director's update, so the entry is the
    /// size the director meets, under the frame number its sounds carry.
    /// </summary>
    private void Frame()
    {
        world.Frame();
        crowdAtFrame[world.Host.Time.FrameCount] = CrowdPeep.NumPeeps;
        director.Update();
    }

    /// <summary>
    /// levelCount is a total since the constructor, not a number to add: Play(3) and then Play(4)
    /// plays one more level. The mute frames count from this call's first frame, 1.
    /// </summary>
    private void Play(int levelCount, int mutedFrom = -1, int mutedUntil = -1)
    {
        for (int frame = 1; frame <= 3000 * levelCount && levels.Count < levelCount; frame++)
        {
            if (frame == mutedFrom || frame == mutedUntil) director.ToggleMute();
            Frame();
        }
        Assert.Equal(levelCount, levels.Count);
        // the stinger and the coins of the door come in the frames after the end
        for (int i = 0; i < 120; i++) Frame();
    }

    [Fact]
    public void Each_moment_of_a_played_level_asks_for_its_own_sound_and_a_burst_of_losses_for_one()
    {
        // the first level has gates alone; the later ones bring damage panels, weights and crates, each on its own track
        for (int n = 3; n <= 6 && !EveryMomentCameUp(); n++) Play(n);

        int won = levels.Count(l => l.Won);
        Assert.True(EveryMomentCameUp(),
            $"the levels had {addGates}+{multiplyGates} gates, {panels} broken panels, {crates} crates, {weights} weights, {hurt} peeps hurt");
        Assert.Equal(
            (addGates, multiplyGates, panels, crates, weights, won, levels.Count - won),
            (recorded.Count(SoundEffect.GateAdd), recorded.Count(SoundEffect.GateMultiply), recorded.Count(SoundEffect.PanelBroken),
             recorded.Count(SoundEffect.CratePushed), recorded.Count(SoundEffect.WeightLanded), recorded.Count(SoundEffect.Win), recorded.Count(SoundEffect.Lose)));
        // a panel or a taking gate eats a burst of peeps, heard as one crunch: at least one, and far fewer than the peeps lost
        int crunches = recorded.Count(SoundEffect.PeepLost);
        // At least two peeps per crunch: 10 peeps hurt allow up to 5 crunches. EveryMomentCameUp
        // asks for more than one hurt, as a single one could not pass.
        Assert.True(crunches >= 1 && crunches * 2 <= hurt, $"{crunches} crunches for {hurt} peeps hurt");
        Assert.True(recorded.Count(SoundEffect.Coin) >= 1, "the peeps at the door counted no coins");
        Assert.All(recorded.Sounds, s => Assert.InRange(s.Volume, 0.01f, 1f));
        Assert.Equal(world.Host.Time.FrameCount, recorded.Updates);
    }

    /// <summary>
    /// The product is above 0 only if none of the five counters is still 0.
    /// </summary>
    private bool EveryMomentCameUp() => addGates * multiplyGates * panels * crates * weights > 0 && hurt > 1;

    [Fact]
    public void The_crowd_runs_on_footsteps_that_follow_its_size_and_stop_with_the_run()
    {
        Play(1);

        RecordedSounds.Played[] steps = recorded.Sounds.Where(s => s.Effect == SoundEffect.Footstep).ToArray();
        int win = recorded.Sounds.Single(s => s.Effect == SoundEffect.Win).Frame;
        Assert.True(steps.Length > 20, $"{steps.Length} footsteps");
        Assert.All(steps, s => Assert.True(s.Frame <= win, $"a footstep at frame {s.Frame}, after the win at {win}"));
        // about one every StepSeconds of play
        int[] gaps = steps.Zip(steps.Skip(1), (a, b) => b.Frame - a.Frame).ToArray();
        // The median ignores the odd long or short gap. A step falls on a whole frame, so the
        // interval is rounded up: at 60 frames a second, 0.31 s would be 18.6 frames, thus 19.
        Assert.Equal((int)Math.Ceiling(SoundDirector.StepSeconds * 60), (int)gaps.Order().ElementAt(gaps.Length / 2));
        // the crowd grows through the gates: the steps get louder
        Assert.True(steps.Max(s => s.Volume) > steps[0].Volume, "the footsteps never grew louder");
    }

    [Fact]
    public void While_muted_nothing_is_asked_for_and_the_music_falls_silent_then_comes_back()
    {
        Play(1, mutedFrom: 200, mutedUntil: 500);

        // Play toggles the mute before it runs the frame, so frame 200 is already silent and frame
        // 500 may sound again.
        Assert.DoesNotContain(recorded.Sounds, s => s.Frame >= 200 && s.Frame < 500);
        Assert.Contains(recorded.Sounds, s => s.Frame >= 500);
        float music = profile.Settings.musicVolume;
        // Exactly three entries: the volume is sent at the start, the mute and the unmute, not in
        // every frame.
        Assert.Equal([music, 0f, music], recorded.MusicVolumes.Select(m => m.Volume));
    }

    [Fact]
    public void The_players_settings_set_the_loudness_from_the_moment_they_change()
    {
        for (int i = 0; i < 300; i++) Frame();
        PlayerSettings quiet = profile.Settings.Clone();
        quiet.musicVolume = 0.2f;
        quiet.soundVolume = 0.5f;
        profile.ChangeSettings(quiet);
        int changed = world.Host.Time.FrameCount;
        for (int i = 0; i < 300; i++) Frame();
        PlayerSettings off = quiet.Clone();
        off.soundOn = false;
        profile.ChangeSettings(off);
        int silenced = world.Host.Time.FrameCount;
        for (int i = 0; i < 300; i++) Frame();

        // The entry carries the frame of the change, so the volume went out before another frame
        // ran; as the last entry, it also shows that turning effects off left the music alone.
        Assert.Equal((changed, 0.2f), recorded.MusicVolumes[^1]);
        // the footsteps of a run, measured against the level its crowd sets then: softer with the lower volume
        RecordedSounds.Played before = recorded.Sounds.Last(s => s.Effect == SoundEffect.Footstep && s.Frame <= changed);
        RecordedSounds.Played after = recorded.Sounds.First(s => s.Effect == SoundEffect.Footstep && s.Frame > changed);
        // Dividing by the level for that frame's crowd cancels the crowd's growth between the two
        // steps and leaves the volume setting: 0.5 / 0.8 = 0.625, under the 0.7 limit.
        float beforeGain = before.Volume / SoundDirector.FootstepLevel(crowdAtFrame[before.Frame]);
        float afterGain = after.Volume / SoundDirector.FootstepLevel(crowdAtFrame[after.Frame]);
        Assert.True(afterGain < beforeGain * 0.7f, $"footsteps at {beforeGain} of their level before and {afterGain} after the volume went from 0.8 to 0.5");
        Assert.DoesNotContain(recorded.Sounds, s => s.Frame > silenced);
    }

    [Fact]
    public void A_frame_of_sound_decisions_allocates_nothing()
    {
        for (int i = 0; i < 400; i++) Frame();

        long bytes = Allocations.Of(() =>
        {
            // Only the director runs here, without world.Frame, so what the game allocates is not
            // counted.
            for (int i = 0; i < 60; i++) director.Update();
        });

        Assert.Equal(0, bytes);
    }
}
