using System.Numerics;
using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.Navigation;
using Tallowind.Platform.Physics;

/// <summary>
/// What the crowd chases: carries the steering rig along the track, one tile per <see cref="timeOnTile"/>
/// seconds at full pace. It eases in from a standstill, slows to a stop before an obstacle it sees ahead
/// (pulling the crowd's target back to it), and waits while no peep is within
/// <see cref="maxDistanceFromNearestPeep"/>. It reports its progress in tiles class-wide, and as a
/// fraction of the track to its own listeners. It also prepares each freshly built track: bakes the
/// walkable surface without the objects that must not count, switches the tiles' colliders off and has
/// the starting crowd spawned.
/// </summary>
public sealed class TileRunner : SceneComponent
{
    public float timeOnTile = 1f;
    public float accelerationTime = 0.3f;
    public float rayCheckHeight = 2f;
    public float rayCheckDistanceForward = 2f;
    public float minDistanceForward = 0.5f;
    public LayerMask rayCheckLayer;
    public float maxDistanceFromNearestPeep = 5f;
    public NavSurface? navMeshSurface;
    public DontBake? dontBake;
    public CrowdControl? crowdControl;

    [NotCopied] private Vector3 startPos;
    [NotCopied] private Quaternion startRot = Quaternion.Identity;
    [NotCopied] private Action doAction;
    [NotCopied] private readonly Action doActionVoid, doActionRun;
    [NotCopied] private List<Tile> tilesToRun = new();
    [NotCopied] private int currentTileIndex;
    [NotCopied] private float currentAcceleration;
    [NotCopied] private float coeff;
    [NotCopied] private Transform? currentTile;
    [NotCopied] private Transform? nextTile;
    [NotCopied] private Transform? currentClosestPeep;

    [ThreadStatic] private static Action<float>? onTileRun;

    public TileRunner()
    {
        doActionVoid = DoActionVoid;
        doActionRun = DoActionRun;
        doAction = doActionVoid;
    }

    /// <summary>Raised every frame the runner moves, with its progress in tiles: the index of the tile being run plus how far along it is.</summary>
    public static event Action<float> OnTileRun
    {
        add => onTileRun += value;
        remove => onTileRun -= value;
    }

    internal static int OnTileRunListeners => onTileRun?.GetInvocationList().Length ?? 0;

    /// <summary>Raised with the progress as a fraction of the whole track.</summary>
    public event Action<float>? OnTotalProgress;

    public bool IsRunning => doAction == doActionRun;
    public int CurrentTileIndex => currentTileIndex;
    public float CurrentAcceleration => currentAcceleration;
    public float Coeff => coeff;

    protected override void OnBeforeFirstFrame()
    {
        startPos = Transform.Position;
        startRot = Transform.Rotation;
        StartValues();
    }

    protected override void OnFrame() => doAction();

    /// <summary>Back to the placement recorded before the first frame, idle.</summary>
    public void StartValues()
    {
        Transform.SetPositionAndRotation(startPos, startRot);
        doAction = doActionVoid;
    }

    [Bindable]
    public void StartRun() => doAction = doActionRun;

    /// <summary>
    /// Takes a freshly built track: bakes the walkable surface with the objects that must not count hidden,
    /// shows them again, switches the tiles' colliders off, has the starting crowd spawned and makes the
    /// first tile current.
    /// </summary>
    public void SetupTiles(List<Tile> allTiles)
    {
        tilesToRun = allTiles;
        dontBake?.DontBakeActivation(false);
        for (int i = 0; i < allTiles.Count; i++) allTiles[i].DontBake?.DontBakeActivation(false);
        navMeshSurface?.Bake();
        dontBake?.DontBakeActivation(true);
        for (int i = 0; i < allTiles.Count; i++)
        {
            allTiles[i].DontBake?.DontBakeActivation(true);
            allTiles[i].DisableTileCollider();
        }
        GameInstance.GetManager<CrowdSpawner>()?.StartSpawn();
        currentTileIndex = 0;
        SetNextMovement();
    }

    /// <summary>The look-ahead ray from <see cref="rayCheckHeight"/> above the runner.</summary>
    public bool CheckDirection(Vector3 direction, float checkDistance, ref RaycastHit hit) =>
        Host.Physics.Raycast(Transform.Position + rayCheckHeight * Vector3.UnitY, direction, out hit, checkDistance, rayCheckLayer);

    public bool CheckDirection(Vector3 direction, float checkDistance)
    {
        RaycastHit hit = default;
        return CheckDirection(direction, checkDistance, ref hit);
    }

    private void SetNextMovement()
    {
        coeff = 0f;
        Tile tile = tilesToRun[currentTileIndex];
        currentTile = tile.Transform;
        nextTile = tile.EndPos;
    }

    private void DoActionVoid() { }

    private void DoActionRun()
    {
        float dt = Time.FrameDuration;
        UpdatePace(dt);
        if (DistanceToCrowd() >= maxDistanceFromNearestPeep) return;
        if (currentTile is null || nextTile is null) return;

        coeff += dt / timeOnTile * currentAcceleration;
        float t = Math.Clamp(coeff, 0f, 1f);
        Transform.SetPositionAndRotation(
            Vector3.Lerp(currentTile.Position, nextTile.Position, t),
            Quaternion.Normalize(Quaternion.Lerp(currentTile.Rotation, nextTile.Rotation, t)));
        if (coeff > 1f && currentTileIndex < tilesToRun.Count)
        {
            currentTileIndex++;
            if (currentTileIndex < tilesToRun.Count) SetNextMovement();
        }
        Report();
    }

    /// <summary>Slows before an obstacle ahead, pulling the crowd's target back to it; eases back in once the way is clear.</summary>
    private void UpdatePace(float dt)
    {
        RaycastHit hit = default;
        if (CheckDirection(Transform.Forward, rayCheckDistanceForward, ref hit))
        {
            currentAcceleration = Math.Clamp((hit.Distance - minDistanceForward) / (rayCheckDistanceForward - minDistanceForward), 0f, 1f);
            crowdControl?.SetMaxTargetDistance(hit.Distance);
        }
        else if (currentAcceleration < 1f)
        {
            // No upper clamp: the pace may end a little above 1 and stays there until the next hit.
            currentAcceleration += dt / accelerationTime;
            crowdControl?.SetMaxTargetDistance(100f);
        }
    }

    /// <summary>The distance to the remembered nearest peep; the crowd is searched again only when that peep is gone or out of range.</summary>
    private float DistanceToCrowd()
    {
        if (currentClosestPeep.Exists())
        {
            float d = Vector3.Distance(currentClosestPeep.Position, Transform.Position);
            if (d <= maxDistanceFromNearestPeep) return d;
        }
        return GetClosestPeep();
    }

    private float GetClosestPeep()
    {
        float distance = 100f;
        CrowdPeep? peep = CrowdPeep.GetClosestPeep(Transform.Position, ref distance);
        currentClosestPeep = peep?.Transform;
        return peep is null ? 100f : distance;
    }

    private void Report()
    {
        // Past the end of the track the tile count stops at the number of tiles, and so does the progress.
        float p = Math.Min(coeff + currentTileIndex, tilesToRun.Count);
        onTileRun?.Invoke(p);
        OnTotalProgress?.Invoke(tilesToRun.Count == 0 ? 0f : p / tilesToRun.Count);
    }
}
