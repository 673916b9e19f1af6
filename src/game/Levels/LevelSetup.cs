using Tallowind.Framework;
using Tallowind.Platform;

/// <summary>
/// What a level brings to the scene it is loaded into: its own track builder, which it hands the scene's
/// runner; the size of the crowd it starts with, which it gives the scene's crowd spawner; and, where it has
/// its own, the gates' bonus table and the most peeps they may bring the crowd to, which it gives the
/// scene's bonus manager. It does so on the level's creation, before the track is built and the crowd spawned.
/// </summary>
public sealed class LevelSetup : SceneComponent
{
    public TileSpawner? trackBuilder;
    public int startingCrowd = 30;
    /// <summary>The bonuses of this level's gates; left empty, the bonus manager keeps the table it has (the scene's, or an earlier level's).</summary>
    public BonusData[] bonusDatas = [];
    /// <summary>The most peeps this level's bonuses may bring the crowd to; 0 leaves the bonus manager's as it is.</summary>
    public int maximumPeepNumber;

    protected override void OnCreate()
    {
        if (startingCrowd < 1) throw new InvalidOperationException($"'{DisplayName}' starts with a crowd of {startingCrowd}; a level needs at least 1 peep.");
        CrowdSpawner? crowdSpawner = GameInstance.GetManager<CrowdSpawner>();
        if (crowdSpawner is not null) crowdSpawner.spawnNumber = startingCrowd;
        BonusManager? bonusManager = GameInstance.GetManager<BonusManager>();
        if (bonusManager is not null)
        {
            // A copy: the level's own goes with the level.
            BonusData[] table = bonusDatas.Length > 0 ? (BonusData[])bonusDatas.Clone() : bonusManager.bonusDatas;
            bonusManager.SetBonusTable(table, maximumPeepNumber > 0 ? maximumPeepNumber : bonusManager.maximumPeepNumber);
        }
        // A template cannot name the scene's objects, so the level's track meets the runner here.
        if (trackBuilder is not null && trackBuilder.tileRunner is null) trackBuilder.tileRunner = Host.FindFirst<TileRunner>();
    }

    protected override void Validate(SettingsCheck check)
    {
        check.Set(trackBuilder, nameof(trackBuilder));
        check.Within(startingCrowd, 1, CrowdSpawner.MAX_CROWD, nameof(startingCrowd));
        BonusData.Validate(bonusDatas, nameof(bonusDatas), check);
        // 0 keeps the bonus manager's maximum.
        check.Within(maximumPeepNumber, 0, CrowdSpawner.MAX_CROWD, nameof(maximumPeepNumber));
    }
}
