using Tallowind.Platform;
/// <summary>Builds the track laid down in <see cref="tileToSpawn"/>, with the end tile last; a shorter list shortens the track for good.</summary>
public sealed class TileFixedArraySpawner : TileSpawner
{
    public Tile[] tileToSpawn = [];

    protected override void BeforeSpawn()
    {
        if (tileToSpawn.Length < tileNum) tileNum = tileToSpawn.Length;
    }

    protected override Tile ChooseTile(int currentIndex, Tile? currentTile) =>
        currentIndex < tileNum - 1
            ? tileToSpawn[currentIndex]
            : endTile ?? throw new InvalidOperationException($"'{DisplayName}' has no end tile.");

    protected override void Validate(SettingsCheck check)
    {
        base.Validate(check);
        check.NotEmpty(tileToSpawn, nameof(tileToSpawn));
    }
}
