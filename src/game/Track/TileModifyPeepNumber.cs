using Tallowind.Platform;

/// <summary>
/// The hook by which a tile's obstacle or bonus takes part in the crowd-size estimate while the track
/// is built: given the range of crowd sizes before the tile, it sizes itself and returns the range after it.
/// </summary>
public abstract class TileModifyPeepNumber : SceneComponent
{
    public abstract IntRange ModifyPeepNumber(IntRange peepNumber);
}
