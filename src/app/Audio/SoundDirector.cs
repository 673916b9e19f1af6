using Tallowind.Framework;
using Tallowind.Modules;
using Tallowind.Platform;

namespace PeepRush.App.Audio;

/// <summary>
/// Decides which sound the game's moments make and how loud: it listens to the game's class-wide events (a gate
/// taken, a peep hurt, a panel broken, a crate pushed through, a weight landing, a level finished), watches the score
/// for coins and the crowd for footsteps, and asks its <see cref="ISoundOutput"/> for the sounds through the
/// <see cref="AudioMix"/>, which follows the player's settings as they change. Built on the game's thread and disposed there; <see cref="Update"/> follows every frame.
/// Nothing here allocates once it runs.
/// </summary>
internal sealed class SoundDirector : IDisposable
{
    /// <summary>The time between two footsteps of a running crowd.</summary>
    public const double StepSeconds = 0.19;
    /// <summary>The time between two coin ticks while the score counts up.</summary>
    public const double CoinSeconds = 0.07;
    /// <summary>The most coin ticks waiting at once: a big gain counts up for a moment, not for seconds.</summary>
    public const int MaxWaitingCoins = 8;
    /// <summary>The crowd at which footsteps are as loud as they get.</summary>
    public const int LoudestCrowd = 300;

    private readonly Host host;
    private readonly ISoundOutput output;
    private readonly AudioMix mix;
    private readonly BurstLimiter losses = new();
    private readonly int[] startedFrame = new int[Enum.GetValues<SoundEffect>().Length];
    private readonly Action<BonusTrigger> onGate;
    private readonly Action<CrowdPeep> onHurt;
    private readonly Action<DamagePanel> onPanel;
    private readonly Action<PushableBlock> onCrate;
    private readonly Action<FallingObject> onWeight;
    private readonly Action<LevelOutcome> onLevel;
    private readonly Action<PlayerSettings> onSettings;
    private readonly PlayerProfile profile;
    private ScoreManager? watchedScore;
    private float lastScore;
    private int waitingCoins;
    private int coinStreak;
    private double lastCoin = double.NegativeInfinity;
    private double nextStep;
    private float musicVolume = -1f;
    private uint jitter = 0x2545F491u;

    /// <summary>Sounds for the game on <paramref name="host"/>, as loud as <paramref name="profile"/>'s settings say, through <paramref name="mix"/>.</summary>
    public SoundDirector(Host host, ISoundOutput output, AudioMix mix, PlayerProfile profile)
    {
        this.host = host;
        this.output = output;
        this.mix = mix;
        this.profile = profile;
        mix.Take(profile.Settings);
        Array.Fill(startedFrame, -1);
        onGate = trigger => Start(trigger.BonusData.isMultiply ? SoundEffect.GateMultiply : SoundEffect.GateAdd, 0.9f);
        onHurt = _ =>
        {
            if (losses.Take(Now)) Start(SoundEffect.PeepLost, 0.5f);
        };
        onPanel = _ => Start(SoundEffect.PanelBroken, 0.9f);
        onCrate = _ => Start(SoundEffect.CratePushed, 0.9f);
        onWeight = _ => Start(SoundEffect.WeightLanded, 1f);
        onLevel = outcome => Start(outcome.Won ? SoundEffect.Win : SoundEffect.Lose, 1f);
        onSettings = settings =>
        {
            mix.Take(settings);
            ApplyMusicVolume();
        };
        profile.OnSettingsChanged += onSettings;
        BonusWall.OnAnyTrigger += onGate;
        CrowdPeep.OnAnyPeepHurt += onHurt;
        DamagePanel.OnAnyBreak += onPanel;
        PushableBlock.OnAnyPushThrough += onCrate;
        FallingObject.OnAnyLanding += onWeight;
        LevelReporter.OnLevelFinished += onLevel;
        ApplyMusicVolume();
    }

    public AudioMix Mix => mix;

    private double Now => host.Time.TimeSinceStartExact;

    /// <summary>How loud a crowd of <paramref name="peeps"/> runs: nothing for none, softly for a few, up to full at <see cref="LoudestCrowd"/>.</summary>
    public static float FootstepLevel(int peeps) =>
        peeps <= 0 ? 0f : 0.12f + 0.5f * MathF.Min(1f, MathF.Log(1 + peeps) / MathF.Log(1 + LoudestCrowd));

    /// <summary>The frame's part: footsteps, coins, the music's loudness, and the output's own upkeep.</summary>
    public void Update()
    {
        double now = Now;
        Footsteps(now);
        Coins(now);
        ApplyMusicVolume();
        output.Update();
    }

    /// <summary>Turns the sound off, or back on as it was.</summary>
    public void ToggleMute()
    {
        mix.Muted = !mix.Muted;
        ApplyMusicVolume();
    }

    private void Footsteps(double now)
    {
        bool running = GameInstance.GameflowMgr.Exists() && GameInstance.GameflowMgr.CurrentState is PlayingGameState && CrowdPeep.NumPeeps > 0;
        if (!running)
        {
            nextStep = now;
            return;
        }
        if (now < nextStep) return;
        nextStep = now + StepSeconds;
        // Each step a little different, so the patter does not sound like a machine.
        Start(SoundEffect.Footstep, FootstepLevel(CrowdPeep.NumPeeps), 0.92f + 0.16f * (Synth.NextNoise(ref jitter) * 0.5f + 0.5f));
    }

    private void Coins(double now)
    {
        ScoreManager? score = GameInstance.GetManager<ScoreManager>();
        if (!score.Exists())
        {
            watchedScore = null;
            return;
        }
        float current = score.CurrentScore;
        if (!ReferenceEquals(score, watchedScore))
        {
            // A new scene's score: what it starts with was not just earned.
            watchedScore = score;
            lastScore = current;
        }
        if (current > lastScore) waitingCoins = Math.Min(MaxWaitingCoins, waitingCoins + 1);
        lastScore = current;
        if (waitingCoins == 0)
        {
            if (now - lastCoin > 0.5) coinStreak = 0;
            return;
        }
        if (now - lastCoin < CoinSeconds) return;
        waitingCoins--;
        lastCoin = now;
        // The ticks of one count climb a little, as a counter's do.
        Start(SoundEffect.Coin, 0.6f, 1f + 0.03f * Math.Min(coinStreak++, 12));
    }

    private void Start(SoundEffect effect, float level, float pitch = 1f)
    {
        // Two of the same in one frame (both panels of a tile, two gates) are one sound, as loud as one.
        int frame = host.Time.FrameCount;
        if (startedFrame[(int)effect] == frame) return;
        float volume = mix.Effect(level);
        if (volume <= 0f) return;
        startedFrame[(int)effect] = frame;
        output.Play(effect, volume, pitch);
    }

    private void ApplyMusicVolume()
    {
        float volume = mix.Music;
        if (volume == musicVolume) return;
        musicVolume = volume;
        output.SetMusicVolume(volume);
    }

    public void Dispose()
    {
        profile.OnSettingsChanged -= onSettings;
        BonusWall.OnAnyTrigger -= onGate;
        CrowdPeep.OnAnyPeepHurt -= onHurt;
        DamagePanel.OnAnyBreak -= onPanel;
        PushableBlock.OnAnyPushThrough -= onCrate;
        FallingObject.OnAnyLanding -= onWeight;
        LevelReporter.OnLevelFinished -= onLevel;
    }
}
