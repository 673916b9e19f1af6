using Tallowind.Framework;
using Tallowind.Platform;

/// <summary>
/// Draws the crowd together while the runner crosses a stretch of its tile, so that a crowd steered at one
/// of the panels across the track runs into that one alone. The stretch is in the tile's own progress: from
/// <see cref="fromProgress"/> (below 0, on the tile before) to <see cref="toProgress"/>.
/// </summary>
public sealed class CrowdNarrowing : SceneComponent
{
    public Tile? tile;
    public float fromProgress = -0.6f;
    public float toProgress = 0.9f;
    /// <summary>The share of its width the crowd keeps on the stretch.</summary>
    public float widthFactor = 0.3f;

    [NotCopied] private CrowdControl? rig;
    [NotCopied] private bool narrowing;
    [NotCopied] private readonly Action<float> onTileRunned;

    public CrowdNarrowing() => onTileRunned = Tile_OnTileRunned;

    protected override void OnBeforeFirstFrame()
    {
        rig = GameInstance.GetManager<CrowdSpawner>()?.crowdControl;
        if (tile is not null) tile.OnTileRunned += onTileRunned;
    }

    protected override void OnDestroyed()
    {
        if (tile is not null) tile.OnTileRunned -= onTileRunned;
        Release();
    }

    private void Tile_OnTileRunned(float progress)
    {
        bool inside = progress >= fromProgress && progress <= toProgress;
        if (inside == narrowing || rig is null) return;
        if (inside)
        {
            narrowing = true;
            rig.SetWidthFactor(widthFactor);
        }
        else Release();
    }

    private void Release()
    {
        if (!narrowing) return;
        narrowing = false;
        if (rig.Exists()) rig.SetWidthFactor(1f);
    }
}
