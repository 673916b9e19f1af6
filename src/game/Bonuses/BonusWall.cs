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

    public BonusTrigger[] bonuses = [];

    [NotCopied] private bool unsubscribed;

    /// <summary>Raised once per wall, with the gate that was taken.</summary>
    public static event Action<BonusTrigger>? OnAnyTrigger
    {
        add => HostEvents.Running<BonusWall, BonusTrigger>("BonusWall.OnAnyTrigger").Add(value);
        remove => HostEvents.Running<BonusWall, BonusTrigger>("BonusWall.OnAnyTrigger").Remove(value);
    }

    /// <summary>
    /// Draws a bonus for every gate and returns the crowd range after the wall: the worst gate applied to the
    /// worst case, the best gate to the best case. A wall without gates changes nothing.
    /// </summary>
    public override IntRange ModifyPeepNumber(IntRange peepNumber)
    {
        if (bonuses.Length == 0) return peepNumber;
        int lowest = LOWEST_START, highest = 0;
        foreach (BonusTrigger gate in bonuses)
        {
            BonusManager manager = GameInstance.GetManager<BonusManager>(true)
                ?? throw new InvalidOperationException($"'{DisplayName}' draws its bonuses from the scene's BonusManager, but the scene has none.");
            BonusData bonus = manager.GetRandomBonus(peepNumber.max);
            gate.Setup(bonus);
            gate.OnTrigger += BonusWall_OnTrigger;
            highest = Math.Max(highest, peepNumber.max + bonus.ApplyBonus(peepNumber.max));
            lowest = Math.Min(lowest, peepNumber.min + bonus.ApplyBonus(peepNumber.min));
        }
        return new IntRange(lowest, highest);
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
}
