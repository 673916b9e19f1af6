using System.Numerics;
using Tallowind.Framework;
using Tallowind.Modules;
using Tallowind.Platform;
using Tallowind.Platform.Particles;

/// <summary>
/// Plays the track's one-shot effects where they happen: a taken gate's burst in its bonus colour, a broken
/// damage panel, a weight's landing dust, a stack's burst, a collected coin and a peep thrown off its feet.
/// Each effect is a copy taken from the scene's pool, which goes back by itself once it has played, so once
/// the pool is warm nothing is made for an effect.
/// </summary>
[RequireManager(typeof(PrefabPoolManager))]
public sealed class TrackEffects : SceneComponent
{
    public Poolable? gateBurst;
    public Poolable? panelBreak;
    public Poolable? landingDust;
    public Poolable? stackBurst;
    public Poolable? coinPick;
    public Poolable? peepKnockOff;

    [NotCopied] private readonly Action<BonusTrigger> onGate;
    [NotCopied] private readonly Action<DamagePanel> onPanel;
    [NotCopied] private readonly Action<FallingObject> onLanding;
    [NotCopied] private readonly Action<CrateStack> onBurst;
    [NotCopied] private readonly Action<CoinPickup> onCoin;
    [NotCopied] private readonly Action<CrowdPeep> onKnockOff;

    public TrackEffects()
    {
        onGate = gate => Play(gateBurst, gate.Transform.Position, gate.BonusData.color);
        onPanel = panel => Play(panelBreak, panel.Transform.Position, null);
        onLanding = weight => Play(landingDust, weight.fallingObject is null ? weight.Transform.Position : weight.fallingObject.Position, null);
        onBurst = stack => Play(stackBurst, stack.Transform.Position, null);
        onCoin = coin => Play(coinPick, coin.Transform.Position, null);
        onKnockOff = peep => Play(peepKnockOff, peep.Transform.Position, null);
    }

    protected override void OnBeforeFirstFrame()
    {
        // The first of each effect in a run plays without copying it in that frame.
        PrefabPoolManager? pools = GameInstance.GetManager<PrefabPoolManager>();
        if (pools is null) return;
        foreach (Poolable? effect in (ReadOnlySpan<Poolable?>)[gateBurst, panelBreak, landingDust, stackBurst, coinPick, peepKnockOff])
            if (effect is not null) pools.Prewarm(effect);
    }

    protected override void OnEnable()
    {
        BonusWall.OnAnyTrigger += onGate;
        DamagePanel.OnAnyBreak += onPanel;
        FallingObject.OnAnyLanding += onLanding;
        CrateStack.OnAnyBurst += onBurst;
        CoinPickup.OnAnyCollect += onCoin;
        PeepKnockOff.OnAnyKnockOff += onKnockOff;
    }

    protected override void OnDisable()
    {
        BonusWall.OnAnyTrigger -= onGate;
        DamagePanel.OnAnyBreak -= onPanel;
        FallingObject.OnAnyLanding -= onLanding;
        CrateStack.OnAnyBurst -= onBurst;
        CoinPickup.OnAnyCollect -= onCoin;
        PeepKnockOff.OnAnyKnockOff -= onKnockOff;
    }

    private void Play(Poolable? effect, Vector3 position, Color? tint)
    {
        if (effect is null) return;
        PrefabPoolManager pools = GameInstance.GetManager<PrefabPoolManager>()
            ?? throw new InvalidOperationException($"'{DisplayName}' takes its effects from the scene's {nameof(PrefabPoolManager)}, but there is none.");
        Poolable shown = pools.Instantiate(effect, position, effect.Transform.Rotation);
        // Tinted before the effect's first emission, which comes in its frame step.
        if (tint is Color color && shown.GetComponentInChildren<ParticleEffect>() is ParticleEffect particles)
            particles.StartColor = color.WithAlpha(1f);
    }
}
