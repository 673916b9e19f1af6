using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.Services;

/// <summary>
/// A wall of gates across a tile: its gates draw their bonuses while the track is built, and the first gate
/// a peep touches is taken, after which the other gates and the wall itself go. A wall acts once.
/// </summary>
public sealed class BonusWall : TileModifyPeepNumber
{
    // The reported minimum is capped here: no crowd of the game comes near it.
    private const int LOWEST_START = 1000;
    // A gate whose draw repeats a bonus already on the wall draws again, at most this many times, before it
    // takes the first other bonus of the table that fits.
    private const int MAX_REDRAWS = 4;
    private const int MAX_GATES = 8;

    public BonusTrigger[] bonuses = [];

    [NotCopied] private bool unsubscribed;

    /// <summary>Raised once per wall, with the gate that was taken.</summary>
    public static event Action<BonusTrigger>? OnAnyTrigger
    {
        add => HostEvents.Running<BonusWall, BonusTrigger>("BonusWall.OnAnyTrigger").Add(value);
        remove => HostEvents.Running<BonusWall, BonusTrigger>("BonusWall.OnAnyTrigger").Remove(value);
    }

    /// <summary>
    /// Draws a bonus for every gate, each different from the others whenever the table holds enough that fit,
    /// and returns the crowd range after the wall: the worst gate applied to the worst case, the best gate to
    /// the best case. A wall without gates changes nothing.
    /// </summary>
    public override IntRange ModifyPeepNumber(IntRange peepNumber)
    {
        if (bonuses.Length == 0) return peepNumber;
        if (bonuses.Length > MAX_GATES) throw new InvalidOperationException($"'{DisplayName}' has {bonuses.Length} gates; a wall has at most {MAX_GATES}.");
        BonusManager manager = GameInstance.GetManager<BonusManager>(true)
            ?? throw new InvalidOperationException($"'{DisplayName}' draws its bonuses from the scene's BonusManager, but the scene has none.");
        Span<BonusData> drawn = stackalloc BonusData[bonuses.Length];
        int lowest = LOWEST_START, highest = 0;
        for (int g = 0; g < bonuses.Length; g++)
        {
            BonusTrigger gate = bonuses[g];
            BonusData bonus = DrawDistinct(manager, peepNumber, drawn[..g]);
            drawn[g] = bonus;
            gate.Setup(bonus);
            gate.OnTrigger += BonusWall_OnTrigger;
            highest = Math.Max(highest, peepNumber.max + bonus.ApplyBonus(peepNumber.max));
            lowest = Math.Min(lowest, peepNumber.min + bonus.ApplyBonus(peepNumber.min));
        }
        return new IntRange(lowest, highest);
    }

    private static BonusData DrawDistinct(BonusManager manager, IntRange peepNumber, ReadOnlySpan<BonusData> onWall)
    {
        BonusData bonus = manager.GetRandomBonus(peepNumber);
        for (int redraw = 0; redraw < MAX_REDRAWS && BonusManager.Contains(onWall, bonus); redraw++) bonus = manager.GetRandomBonus(peepNumber);
        if (BonusManager.Contains(onWall, bonus) && manager.TryGetOtherBonus(peepNumber, onWall, out BonusData other)) bonus = other;
        return bonus;
    }

    protected override void OnDestroyed() => Unsubscribe();

    private void Unsubscribe()
    {
        if (unsubscribed) return;
        foreach (BonusTrigger gate in bonuses)
            if (gate is not null) gate.OnTrigger -= BonusWall_OnTrigger;
        unsubscribed = true;
    }

    private void BonusWall_OnTrigger(BonusTrigger bonusTriggered)
    {
        if (unsubscribed) return;
        Unsubscribe();
        HostEvents.Of<BonusWall, BonusTrigger>(Host).Raise(bonusTriggered);
        foreach (BonusTrigger gate in bonuses)
            if (!ReferenceEquals(gate, bonusTriggered)) gate.Disable();
        Destroy();
    }

    protected override void Validate(SettingsCheck check)
    {
        base.Validate(check);
        check.NoEmptyEntry(bonuses, nameof(bonuses));
    }
}
