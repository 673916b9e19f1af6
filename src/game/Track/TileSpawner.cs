using Tallowind.Framework;
using Tallowind.Platform;

/// <summary>
/// Builds a level's track: copies tile templates end to end from <see cref="startSpawn"/>, carries the
/// estimate of the crowd's possible size from tile to tile, and hands the finished track to the runner.
/// A restart destroys the track and builds a new one after <see cref="delayBeforeRespawn"/> seconds.
/// A level with a <see cref="trackSeed"/> builds the same track every time: on every retry, restart and
/// launch, the random choices of its build come from that seed, from the same starting state.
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
    /// <summary>The seed of this track's random choices; 0 leaves them to the game's shared generator, a new track each build.</summary>
    public int trackSeed;

    [NotCopied] protected readonly List<Tile> allTiles = new();
    [NotCopied] private readonly List<IntRange> estimates = new();

    /// <summary>The track seed that a host's builds take instead of their own: the balance tools vary the track of a seeded level.</summary>
    private sealed class SeedOverride
    {
        public int? seed;
    }

    [NotCopied] private Transform? spawnPos;
    [NotCopied] private readonly Action onRestart;

    protected TileSpawner() => onRestart = StartGameState_OnRestart;

    /// <summary>The tiles of the current track, in track order; empty between a restart and the rebuild.</summary>
    public IReadOnlyList<Tile> AllTiles => allTiles;

    /// <summary>The estimate of the crowd's size carried into each tile of the current track, in track order: the worst and the best case.</summary>
    public IReadOnlyList<IntRange> Estimates => estimates;

    /// <summary>
    /// Every build of the running host, of a seeded level or not, takes <paramref name="seed"/> as its track's seed
    /// instead; null goes back to each level's own. For tools that try many tracks of one level.
    /// </summary>
    public static void OverrideTrackSeed(int? seed) => Host.Running("TileSpawner.OverrideTrackSeed").Services.Get<SeedOverride>().seed = seed;

    protected override void OnBeforeFirstFrame()
    {
        SpawnTiles();
        StartGameState.OnRestart += onRestart;
    }

    protected override void OnDestroyed() => StartGameState.OnRestart -= onRestart;

    /// <summary>Runs before each build.</summary>
    protected virtual void BeforeSpawn() { }

    /// <summary>Runs before a seeded build, which must start from the same state every time.</summary>
    protected virtual void BeginSeededBuild() { }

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
        int seed = Host.Services.Get<SeedOverride>().seed ?? trackSeed;
        if (seed == 0) BuildTiles();
        else
        {
            BeginSeededBuild();
            // The gates' draws are part of the track: they start from a fresh pool too.
            GameInstance.GetManager<BonusManager>()?.ResetDraws();
            using (SharedRandom.Seeded(seed)) BuildTiles();
        }
        tileRunner?.SetupTiles(allTiles);
    }

    private void BuildTiles()
    {
        spawnPos = startSpawn ?? Transform;
        BeforeSpawn();
        CrowdSpawner? crowdSpawner = GameInstance.GetManager<CrowdSpawner>();
        int n = crowdSpawner is null ? 0 : crowdSpawner.StartSpawnNumber;
        var range = new IntRange(n, n);
        estimates.Clear();
        Tile? currentTile = null;
        for (int currentIndex = 0; currentIndex < tileNum; currentIndex++)
        {
            Tile template = ChooseTile(currentIndex, currentTile);
            Tile tile = Host.Instantiate(template, spawnPos.Position, spawnPos.Rotation);
            estimates.Add(range);
            tile.Setup(Transform, currentIndex, range, ref range);
            spawnPos = tile.EndPos;
            allTiles.Add(tile);
            currentTile = tile;
        }
    }

    protected override void Validate(SettingsCheck check)
    {
        // Below two tiles the track has no end tile, so no door to finish at.
        check.Within(tileNum, 2, MAX_TILES, nameof(tileNum));
        check.NonNegative(delayBeforeRespawn, nameof(delayBeforeRespawn));
        check.Set(endTile, nameof(endTile));
    }
}
