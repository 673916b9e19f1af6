using Tallowind.Platform;

/// <summary>
/// Starts a tile's falling objects once the crowd's target has run past <see cref="progressToTrigger"/> of the
/// tile. While the track is built it reports that the worst case after the tile is half the crowd.
/// </summary>
public sealed class TriggerFallingObject : TileModifyPeepNumber
{
    public Tile? tile;
    public float progressToTrigger = 0.5f;
    public FallingObject[] fallingObjects = [];

    [NotCopied] private bool triggered;

    public override IntRange ModifyPeepNumber(IntRange peepNumber) => new(peepNumber.min / 2, peepNumber.max);

    protected override void OnBeforeFirstFrame()
    {
        if (tile is not null) tile.OnTileRunned += Tile_OnTileRunned;
    }

    protected override void OnDestroyed()
    {
        if (tile is not null) tile.OnTileRunned -= Tile_OnTileRunned;
    }

    private void Tile_OnTileRunned(float progress)
    {
        if (triggered || !(progress > progressToTrigger)) return;
        foreach (FallingObject fallingObject in fallingObjects) fallingObject.TriggerFall();
        triggered = true;
    }

    protected override void Validate(SettingsCheck check)
    {
        base.Validate(check);
        // Below 0 counts from the tile before: the weights are set off while the crowd is still on its way.
        check.Finite(progressToTrigger, nameof(progressToTrigger));
        check.NoEmptyEntry(fallingObjects, nameof(fallingObjects));
    }
}
