using Tallowind.Platform;

/// <summary>
/// The coins of a straight tile, kept on every <see cref="everyNthTile"/>-th tile of the track and removed from
/// the others while the track is built. The first tile, where the crowd waits, never keeps them. The coins
/// change nothing in the crowd's estimate.
/// </summary>
public sealed class CoinRow : TileModifyPeepNumber
{
    public Tile? tile;
    public SceneObject? coins;
    public int everyNthTile = 2;

    protected override void Validate(SettingsCheck check)
    {
        if (everyNthTile < 1) check.Fail(nameof(everyNthTile), "a whole number of at least 1", everyNthTile.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public override IntRange ModifyPeepNumber(IntRange peepNumber)
    {
        int index = tile is null ? 0 : tile.CurrentIndex;
        bool keep = index > 0 && index % Math.Max(1, everyNthTile) == 0;
        if (!keep && coins.Exists()) coins.Destroy();
        return peepNumber;
    }
}
