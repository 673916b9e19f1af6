using Tallowind.Platform;

/// <summary>
/// Panels across a tile that cost peeps to break through: one cheap panel, sized from the worst-case crowd,
/// and dearer ones, sized from the best case. The first panel to break switches all of them off.
/// </summary>
public sealed class DamageTile : TileModifyPeepNumber
{
    public DamagePanel[] damagePanels = [];
    /// <summary>The share of the worst-case crowd that the cheap panel costs.</summary>
    public float minPercentInBestPanel = 0.2f;
    public float maxPercentInBestPanel = 0.4f;
    /// <summary>The share of the best-case crowd that each other panel costs.</summary>
    public float minPercentInOtherPanel = 0.4f;
    public float maxPercentInOtherPanel = 0.6f;
    /// <summary>The largest spread between the cheap panel and the cap of the others.</summary>
    public int maxRangeBetween = 20;

    /// <summary>Raised once, when the first panel of this tile breaks.</summary>
    public event Action? OnOneTileDestroyed;

    /// <summary>
    /// Draws the panels' numbers and returns the crowd range after the tile: the worst case lowered by the
    /// dearest panel, the best case by the cheap one. A tile without panels changes nothing.
    /// </summary>
    public override IntRange ModifyPeepNumber(IntRange peepNumber)
    {
        int panels = damagePanels.Length;
        if (panels == 0) return peepNumber;
        int low = peepNumber.min, high = peepNumber.max;

        int bestIndex = Math.Min((int)(SharedRandom.Value * panels), panels - 1);
        int best = (int)MathF.Floor(ClampRandom(minPercentInBestPanel, maxPercentInBestPanel) * low);
        int cap = (int)MathF.Floor(maxPercentInOtherPanel * high);
        if (cap - best > maxRangeBetween)
        {
            // Narrow the spread from both sides; the dearer panels then cost the worst case less.
            int d = (cap - best - maxRangeBetween) / 2;
            best += d;
            cap -= d;
            low += d;
        }

        int worst = 0;
        for (int i = 0; i < panels; i++)
        {
            int number;
            if (i == bestIndex)
            {
                // Every panel takes at least one peep: one of 0 would say nothing and take nothing.
                number = Math.Max(best, 1);
                high -= number;
            }
            else
            {
                number = Math.Max(1, Math.Min(cap, (int)MathF.Floor(ClampRandom(minPercentInOtherPanel, maxPercentInOtherPanel) * high)));
                worst = Math.Max(worst, number);
            }
            damagePanels[i].Setup(number, this);
            damagePanels[i].OnDestroyTile += AnyDamageTile_OnDestroyTile;
        }

        low -= worst;
        if (low < 0) low = 1;
        if (high < low) high = low;
        return new IntRange(low, high);
    }

    private static float ClampRandom(float min, float max) => min + (max - min) * SharedRandom.Value;

    private void AnyDamageTile_OnDestroyTile()
    {
        foreach (DamagePanel panel in damagePanels) panel.OnDestroyTile -= AnyDamageTile_OnDestroyTile;
        OnOneTileDestroyed?.Invoke();
    }

    protected override void Validate(SettingsCheck check)
    {
        check.Within(minPercentInBestPanel, 0f, 1f, nameof(minPercentInBestPanel));
        check.Within(maxPercentInBestPanel, 0f, 1f, nameof(maxPercentInBestPanel));
        if (maxPercentInBestPanel < minPercentInBestPanel) check.Fail(nameof(maxPercentInBestPanel), $"{nameof(minPercentInBestPanel)} ({SettingRules.Show(minPercentInBestPanel)}) or more", SettingRules.Show(maxPercentInBestPanel));
        check.Within(minPercentInOtherPanel, 0f, 1f, nameof(minPercentInOtherPanel));
        check.Within(maxPercentInOtherPanel, 0f, 1f, nameof(maxPercentInOtherPanel));
        if (maxPercentInOtherPanel < minPercentInOtherPanel) check.Fail(nameof(maxPercentInOtherPanel), $"{nameof(minPercentInOtherPanel)} ({SettingRules.Show(minPercentInOtherPanel)}) or more", SettingRules.Show(maxPercentInOtherPanel));
        check.AtLeast(maxRangeBetween, 0, nameof(maxRangeBetween));
        check.NotEmpty(damagePanels, nameof(damagePanels));
    }
}
