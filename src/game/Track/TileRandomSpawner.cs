using Tallowind.Platform;

/// <summary>
/// Builds a random track: a straight tile first, the end tile last, and in between the first of the
/// <see cref="tileTypes"/> (in priority order) that is neither disabled nor cooling down; a straight tile
/// fills any place no type can take.
/// </summary>
public sealed class TileRandomSpawner : TileSpawner
{
    public Tile? straightTile;
    public TileType[] tileTypes = [];
    public LayerMask rayCheckLayer = LayerMask.Everything;

    protected override void BeginSeededBuild()
    {
        foreach (TileType type in tileTypes) type.ResetCoolDown();
    }

    protected override Tile ChooseTile(int currentIndex, Tile? currentTile)
    {
        Tile straight = straightTile ?? throw new InvalidOperationException($"'{DisplayName}' has no straight tile.");
        if (currentIndex <= 0) return straight;
        if (currentIndex >= tileNum - 1) return endTile ?? throw new InvalidOperationException($"'{DisplayName}' has no end tile.");
        for (int i = 0; i < tileTypes.Length; i++)
            if (tileTypes[i].TryToSpawn()) return tileTypes[i].GetRandomTile(currentTile!, rayCheckLayer);
        return straight;
    }

    protected override void Validate(SettingsCheck check)
    {
        base.Validate(check);
        check.Set(straightTile, nameof(straightTile));
        for (int i = 0; i < tileTypes.Length; i++) tileTypes[i]?.Validate($"{nameof(tileTypes)}[{i}]", check);
        check.NoEmptyEntry(tileTypes, nameof(tileTypes));
    }
}
