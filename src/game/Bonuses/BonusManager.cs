using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.Input;

/// <summary>
/// Hands out the gates' bonuses from a shuffled pool of the bonus table, never one that would take the
/// best-case crowd past <see cref="maximumPeepNumber"/> nor one that would leave the worst-case crowd with
/// no peep, and spawns the peeps of the gate that is taken, or removes those that a taking gate takes.
/// The pool outlives the walls, so a rebuilt track goes on with the same shuffle.
/// </summary>
public sealed class BonusManager : Manager
{
    public BonusData[] bonusDatas = [];
    /// <summary>The pool is refilled from the table once it holds this many bonuses or fewer.</summary>
    public int numberToRerollRandomList = 1;
    public int maximumPeepNumber = 200;

    [NotCopied] private readonly List<BonusData> currentRandomList = new();
    [NotCopied] private CrowdSpawner? crowdSpawner;

    /// <summary>The bonuses not handed out since the last refill.</summary>
    public IReadOnlyList<BonusData> CurrentRandomList => currentRandomList;

    /// <summary>
    /// Gives the gates a new bonus table and maximum. The pool of the old table is emptied, so the first gate
    /// after a change draws from the new table and never an old bonus.
    /// </summary>
    public void SetBonusTable(BonusData[] table, int maximum)
    {
        bonusDatas = table;
        maximumPeepNumber = maximum;
        currentRandomList.Clear();
    }

    /// <summary>Empties the pool: the next draw refills it from the table, as the first draw of a level does.</summary>
    public void ResetDraws() => currentRandomList.Clear();

    /// <summary>The next bonus for a place where the crowd is exactly <paramref name="maxPeepNumber"/> at best and at worst.</summary>
    public BonusData GetRandomBonus(int maxPeepNumber) => GetRandomBonus(new IntRange(maxPeepNumber, maxPeepNumber));

    /// <summary>
    /// The next bonus for a place where the crowd can be from <paramref name="peepNumber"/>.min to .max. When no
    /// bonus of the table fits there, the mildest giving one is given (the fewest peeps added), so a gate always
    /// does something; it is not taken from the pool.
    /// </summary>
    public BonusData GetRandomBonus(IntRange peepNumber)
    {
        for (int i = currentRandomList.Count - 1; i >= 0; i--)
            if (!Fits(peepNumber, currentRandomList[i])) currentRandomList.RemoveAt(i);

        if (currentRandomList.Count <= numberToRerollRandomList)
        {
            currentRandomList.Clear();
            foreach (BonusData bonus in bonusDatas)
                if (Fits(peepNumber, bonus)) currentRandomList.Add(bonus);
        }
        if (currentRandomList.Count == 0) return MildestBonus(peepNumber.max);

        int index = Math.Min((int)(SharedRandom.Value * currentRandomList.Count), currentRandomList.Count - 1);
        BonusData drawn = currentRandomList[index];
        currentRandomList.RemoveAt(index);
        return drawn;
    }

    protected override void OnBeforeFirstFrame()
    {
        crowdSpawner = GameInstance.GetManager<CrowdSpawner>(true);
        BonusWall.OnAnyTrigger += BonusWall_OnAnyTrigger;
    }

    protected override void OnFrame()
    {
        // Debugging key: 20 more peeps among the crowd.
        if (DebugKeys.Enabled && Host.Input.GetKeyDown(Key.Space) && CrowdPeep.NumPeeps > 0 && !PanelTakesSpace()) crowdSpawner?.Spawn(20, 0f);
    }

    /// <summary>Space is also a confirm key: on a panel with a main button (the start screen, the end of a level) it presses that instead.</summary>
    private static bool PanelTakesSpace()
    {
        GameflowManager? flow = GameInstance.GameflowMgr;
        return flow.Exists() && flow.GetUIManager<MainUIManager>() is MainUIManager ui && ui.TakesConfirmKey;
    }

    protected override void OnDestroyed() => BonusWall.OnAnyTrigger -= BonusWall_OnAnyTrigger;

    /// <summary>
    /// A bonus of the table that fits <paramref name="peepNumber"/> and is none of <paramref name="taken"/>, the
    /// first in table order; false when the table holds none. Not drawn from the pool: for a wall whose draws
    /// kept repeating a bonus it already has.
    /// </summary>
    public bool TryGetOtherBonus(IntRange peepNumber, ReadOnlySpan<BonusData> taken, out BonusData other)
    {
        foreach (BonusData bonus in bonusDatas)
        {
            if (!Fits(peepNumber, bonus) || Contains(taken, bonus)) continue;
            other = bonus;
            return true;
        }
        other = default;
        return false;
    }

    /// <summary>Whether <paramref name="bonus"/> is one of <paramref name="bonuses"/> (the colour aside).</summary>
    public static bool Contains(ReadOnlySpan<BonusData> bonuses, BonusData bonus)
    {
        foreach (BonusData b in bonuses)
            if (b.SameBonus(bonus)) return true;
        return false;
    }

    // Neither past the maximum at best, nor leaving the worst-case crowd without a peep.
    private bool Fits(IntRange peepNumber, BonusData bonus) =>
        peepNumber.max + bonus.ApplyBonus(peepNumber.max) <= maximumPeepNumber
        && (!bonus.IsTaking || peepNumber.min + bonus.ApplyBonus(peepNumber.min) >= 1);

    private BonusData MildestBonus(int peepNumber)
    {
        if (bonusDatas.Length == 0) return default;
        BonusData mildest = bonusDatas[0];
        foreach (BonusData bonus in bonusDatas)
        {
            if (bonus.IsTaking) continue;
            if (mildest.IsTaking || bonus.ApplyBonus(peepNumber) < mildest.ApplyBonus(peepNumber)) mildest = bonus;
        }
        return mildest;
    }

    private void BonusWall_OnAnyTrigger(BonusTrigger bonusTriggered)
    {
        // Counted once, before any peep is spawned: the new peeps join only on their first frame anyway.
        // The peeps of a gate taken a moment ago that are still coming out of it count as part of the crowd.
        int n = bonusTriggered.BonusData.ApplyBonus(CrowdPeep.NumPeeps + (crowdSpawner?.PendingPeeps ?? 0));
        if (n > 0) crowdSpawner?.SpawnOverFrames(n, bonusTriggered.Transform, 0f);
        else if (n < 0) TakePeeps(-n);
    }

    // A taking gate takes the peeps its bonus says, the last to have joined first, and the crowd closes up once.
    private static void TakePeeps(int count)
    {
        // From the end of the list, read once with its gaps closed. A listener of the count event may read the
        // crowd again, which drops the leavers from the end of the list; the peeps before them keep their places,
        // so the walk goes on at the same index, and it counts the peeps taken, never the list's length.
        IReadOnlyList<CrowdPeep> crowd = CrowdPeep.CrowdPeeps;
        for (int i = crowd.Count - 1; i >= 0 && count > 0; i--, count--) crowd[i].RemovePeep(true, manualRemovalUpdate: true);
        CrowdPeep.RemovalUpdate();
    }

    protected override void Validate(SettingsCheck check)
    {
        BonusData.Validate(bonusDatas, nameof(bonusDatas), check);
        // 0 refills the pool only once it is empty.
        check.AtLeast(numberToRerollRandomList, 0, nameof(numberToRerollRandomList));
        check.Within(maximumPeepNumber, 1, CrowdSpawner.MAX_CROWD, nameof(maximumPeepNumber));
    }
}
