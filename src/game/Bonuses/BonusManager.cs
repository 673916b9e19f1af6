using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.Input;

/// <summary>
/// Hands out the gates' bonuses from a shuffled pool of the bonus table, never one that would take the
/// best-case crowd past <see cref="maximumPeepNumber"/>, and spawns the peeps of the gate that is taken.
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

    /// <summary>
    /// The next bonus for a place where the crowd can be at most <paramref name="maxPeepNumber"/>. When no bonus
    /// of the table fits under the maximum there, the mildest one is given (the fewest peeps added), so a gate
    /// always does something; it is not taken from the pool.
    /// </summary>
    public BonusData GetRandomBonus(int maxPeepNumber)
    {
        for (int i = currentRandomList.Count - 1; i >= 0; i--)
            if (IsBonusOverPowered(maxPeepNumber, currentRandomList[i])) currentRandomList.RemoveAt(i);

        if (currentRandomList.Count <= numberToRerollRandomList)
        {
            currentRandomList.Clear();
            foreach (BonusData bonus in bonusDatas)
                if (!IsBonusOverPowered(maxPeepNumber, bonus)) currentRandomList.Add(bonus);
        }
        if (currentRandomList.Count == 0) return MildestBonus(maxPeepNumber);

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
        if (Host.Input.GetKeyDown(Key.Space) && CrowdPeep.NumPeeps > 0) crowdSpawner?.Spawn(20, 0f);
    }

    protected override void OnDestroyed() => BonusWall.OnAnyTrigger -= BonusWall_OnAnyTrigger;

    private bool IsBonusOverPowered(int peepNumber, BonusData bonus) => peepNumber + bonus.ApplyBonus(peepNumber) > maximumPeepNumber;

    private BonusData MildestBonus(int peepNumber)
    {
        if (bonusDatas.Length == 0) return default;
        BonusData mildest = bonusDatas[0];
        foreach (BonusData bonus in bonusDatas)
            if (bonus.ApplyBonus(peepNumber) < mildest.ApplyBonus(peepNumber)) mildest = bonus;
        return mildest;
    }

    private void BonusWall_OnAnyTrigger(BonusTrigger bonusTriggered)
    {
        // Counted once, before any peep is spawned: the new peeps join only on their first frame anyway. The
        // peeps of a gate taken a moment ago that are still coming out of it count as part of the crowd.
        int n = bonusTriggered.BonusData.ApplyBonus(CrowdPeep.NumPeeps + (crowdSpawner?.PendingPeeps ?? 0));
        if (n > 0) crowdSpawner?.SpawnOverFrames(n, bonusTriggered.Transform, 0f);
    }
}
