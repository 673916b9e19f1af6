using Tallowind.Framework;
using Tallowind.Platform;

/// <summary>
/// Builds a level's track: copies tile templates end to end from <see cref="startSpawn"/>, carries the
/// estimate of the crowd's possible size from tile to tile, and hands the finished track to the runner.
/// A restart destroys the track and builds a new one after <see cref="delayBeforeRespawn"/> seconds.
/// </summary>
public abstract class TileSpawner : SceneComponent
{
    /// <summary>The most tiles a track may have; each is a copy of a template with its own colliders and obstacles.</summary>
    public const int MAX_TILES = 1_000;

    public int tileNum = 10;
    public Transform? startSpawn;
    public TileRunner? tileRunner;
    public float delayBeforeRespawn = 0.1f;
    public Tile? endTile;

    [NotCopied] protected readonly List<Tile> allTiles = new();
    [NotCopied] private Transform? spawnPos;
    [NotCopied] private readonly Action onRestart;

    protected TileSpawner() => onRestart = StartGameState_OnRestart;

    /// <summary>The tiles of the current track, in track order; empty between a restart and the rebuild.</summary>
    public IReadOnlyList<Tile> AllTiles => allTiles;

    protected override void OnBeforeFirstFrame()
    {
        SpawnTiles();
        StartGameState.OnRestart += onRestart;
    }

    protected override void OnDestroyed() => StartGameState.OnRestart -= onRestart;

    /// <summary>Runs before each build.</summary>
    protected virtual void BeforeSpawn() { }

    /// <summary>The template for place <paramref name="currentIndex"/>, after <paramref name="currentTile"/> (null for the first).</summary>
    protected abstract Tile ChooseTile(int currentIndex, Tile? currentTile);

    /// <summary>Destroys the track and schedules a new one.</summary>
    [Bindable]
    public void ResetSpawn()
    {
        for (int i = 0; i < allTiles.Count; i++) allTiles[i].RemoveTile();
        allTiles.Clear();
        Invoke(nameof(SpawnTiles), delayBeforeRespawn);
    }

    private void StartGameState_OnRestart() => ResetSpawn();

    private void SpawnTiles()
    {
        spawnPos = startSpawn ?? Transform;
        BeforeSpawn();
        CrowdSpawner? crowdSpawner = GameInstance.GetManager<CrowdSpawner>();
        int n = crowdSpawner is null ? 0 : crowdSpawner.StartSpawnNumber;
        var range = new IntRange(n, n);
        Tile? currentTile = null;
        for (int currentIndex = 0; currentIndex < tileNum; currentIndex++)
        {
            Tile template = ChooseTile(currentIndex, currentTile);
            Tile tile = Host.Instantiate(template, spawnPos.Position, spawnPos.Rotation);
            tile.Setup(Transform, currentIndex, range, ref range);
            spawnPos = tile.EndPos;
            allTiles.Add(tile);
            currentTile = tile;
        }
        tileRunner?.SetupTiles(allTiles);
    }

    protected override void Validate(SettingsCheck check)
    {
        // Below two tiles the track has no end tile, so no door to finish at.
        check.Within(tileNum, 2, MAX_TILES, nameof(tileNum));
        check.NonNegative(delayBeforeRespawn, nameof(delayBeforeRespawn));
        check.Set(endTile, nameof(endTile));
    }
}
