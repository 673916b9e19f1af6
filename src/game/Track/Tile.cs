using Tallowind.Platform;
using Tallowind.Platform.Input;
using Tallowind.Platform.Physics;

/// <summary>
/// The root of a stretch of track. The next tile's root goes on <see cref="EndPos"/>, so the chain runs
/// straight or turns wherever the end markers lead. While the runner runs, the tile hears its progress
/// and relays how far the runner is relative to this tile: below 0 still before it, 0 to 1 on it, above 1 past it.
/// </summary>
public sealed class Tile : SceneComponent
{
    public Transform? endPos;
    public Collider? tileCollider;
    public DontBake? dontBake;
    public TileModifyPeepNumber? tileModifyPeepNumber;

    [NotCopied] private int currentIndex;
    [NotCopied] private readonly Action<float> onTileRun;

    public Tile() => onTileRun = TileRunner_OnTileRun;

    /// <summary>The runner's progress relative to this tile.</summary>
    public event Action<float>? OnTileRunned;

    /// <summary>Where the next tile's root goes, oriented as the next tile must be.</summary>
    public Transform EndPos => endPos ?? throw new InvalidOperationException($"'{DisplayName}' has no end marker.");

    public DontBake? DontBake => dontBake;

    /// <summary>The tile's place in the track, from 0.</summary>
    public int CurrentIndex => currentIndex;

    /// <summary>
    /// Attaches the tile to the track under <paramref name="parent"/> at place <paramref name="index"/>;
    /// <paramref name="newPeepNumber"/> becomes the crowd-size range after the tile.
    /// </summary>
    public void Setup(Transform parent, int index, IntRange peepNumber, ref IntRange newPeepNumber)
    {
        Transform.SetParent(parent, keepWorldPose: true);
        currentIndex = index;
        newPeepNumber = tileModifyPeepNumber is not null ? tileModifyPeepNumber.ModifyPeepNumber(peepNumber) : peepNumber;
    }

    public void DisableTileCollider()
    {
        if (tileCollider is not null) tileCollider.Enabled = false;
    }

    public void RemoveTile() => Host.Destroy(SceneObject);

    protected override void OnEnable() => TileRunner.OnTileRun += onTileRun;

    protected override void OnDisable() => TileRunner.OnTileRun -= onTileRun;

    private void TileRunner_OnTileRun(float progress) => OnTileRunned?.Invoke(progress - currentIndex);
}
