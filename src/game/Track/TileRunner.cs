using System.Numerics;
using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.Services;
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
/// On a turn it runs the arc through the turn's middle, and it aims the rig at the track's middle a
/// target's distance ahead, so the crowd's target never overshoots a corner.
/// </summary>
public sealed class TileRunner : SceneComponent
{
    // How far the crowd's leaders may run on past its target.
    private const float LEADERS_AHEAD = 1f;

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
    [NotCopied] private bool crowdAtDoor;
    [NotCopied] private readonly Action onPeepReachDoor;

    public TileRunner()
    {
        doActionVoid = DoActionVoid;
        doActionRun = DoActionRun;
        doAction = doActionVoid;
        onPeepReachDoor = DoorZone_OnAnyPeepReachZone;
    }

    /// <summary>Raised every frame the runner moves, with its progress in tiles: the index of the tile being run plus how far along it is.</summary>
    public static event Action<float> OnTileRun
    {
        add => HostEvents.Running<TileRunner, float>("TileRunner.OnTileRun").Add(value);
        remove => HostEvents.Running<TileRunner, float>("TileRunner.OnTileRun").Remove(value);
    }

    /// <summary>Raised with the progress as a fraction of the whole track; full once the crowd reaches the door.</summary>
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

    protected override void OnEnable() => DoorZone.OnAnyPeepReachZone += onPeepReachDoor;

    protected override void OnDisable() => DoorZone.OnAnyPeepReachZone -= onPeepReachDoor;

    protected override void OnFrame() => doAction();

    /// <summary>Back to the placement recorded before the first frame, idle, the rig facing on.</summary>
    public void StartValues()
    {
        Transform.SetPositionAndRotation(startPos, startRot);
        if (crowdControl is not null) crowdControl.Transform.LocalRotation = Quaternion.Identity;
        doAction = doActionVoid;
        crowdAtDoor = false;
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
        crowdAtDoor = false;
        currentTile = nextTile = null;
        // An empty track gives nothing to run: the runner stays where it is.
        if (allTiles.Count > 0) SetNextMovement();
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
        TilePath.PoseAt(currentTile, nextTile, Math.Clamp(coeff, 0f, 1f), out Vector3 position, out Quaternion rotation);
        Transform.SetPositionAndRotation(position, rotation);
        if (coeff > 1f && currentTileIndex < tilesToRun.Count)
        {
            currentTileIndex++;
            if (currentTileIndex < tilesToRun.Count) SetNextMovement();
        }
        AimRig();
        Report();
    }

    /// <summary>
    /// Turns the rig toward the track's middle its target's distance ahead: the target, which stands straight
    /// ahead of the rig, then stays on the track round a turn instead of running on past the corner.
    /// </summary>
    private void AimRig()
    {
        if (crowdControl is null || tilesToRun.Count == 0) return;
        Vector3 ahead = PointAhead(crowdControl.targetForwardOffset) - Transform.Position;
        ahead.Y = 0f;
        if (ahead.LengthSquared() < 1e-6f) return;
        crowdControl.Transform.Rotation = Transform.LookRotation(ahead, Vector3.UnitY);
    }

    /// <summary>The point on the track's middle <paramref name="distance"/> on from the runner; beyond the last tile, straight on from its end.</summary>
    private Vector3 PointAhead(float distance)
    {
        float t = Math.Clamp(coeff, 0f, 1f);
        for (int i = currentTileIndex; i < tilesToRun.Count; i++, t = 0f)
        {
            Transform start = tilesToRun[i].Transform, end = tilesToRun[i].EndPos;
            float length = TilePath.Length(start, end);
            float left = (1f - t) * length;
            if (distance <= left && length > 0f) return TilePath.PositionAt(start, end, t + distance / length);
            distance -= left;
        }
        Transform last = tilesToRun[^1].EndPos;
        return last.Position + distance * last.Forward;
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
        HostEvents.Of<TileRunner, float>(Host).Raise(p);
        OnTotalProgress?.Invoke(crowdAtDoor ? 1f : tilesToRun.Count == 0 ? 0f : p / tilesToRun.Count);
    }

    // The crowd's leaders run a target's distance ahead of the runner, so the runner itself never gets to the
    // door: the track counts as done the moment the first peep reaches it, if the crowd has come that far
    // (a straggler that strays into the door zone from elsewhere on the track does not end it).
    private void DoorZone_OnAnyPeepReachZone()
    {
        if (crowdAtDoor || !IsRunning || tilesToRun.Count == 0) return;
        Tile last = tilesToRun[^1];
        float reach = TilePath.Length(last.Transform, last.EndPos) + (crowdControl?.targetForwardOffset ?? 0f) + LEADERS_AHEAD;
        if (DistanceToEnd() > reach) return;
        crowdAtDoor = true;
        OnTotalProgress?.Invoke(1f);
    }

    private float DistanceToEnd()
    {
        float distance = 0f, t = Math.Clamp(coeff, 0f, 1f);
        for (int i = currentTileIndex; i < tilesToRun.Count; i++, t = 0f)
            distance += (1f - t) * TilePath.Length(tilesToRun[i].Transform, tilesToRun[i].EndPos);
        return distance;
    }

    protected override void Validate(SettingsCheck check)
    {
        // The runner moves one tile per timeOnTile seconds: 0 or less and it never reaches the door.
        check.Positive(timeOnTile, nameof(timeOnTile));
        check.NonNegative(accelerationTime, nameof(accelerationTime));
        check.Finite(rayCheckHeight, nameof(rayCheckHeight));
        check.NonNegative(rayCheckDistanceForward, nameof(rayCheckDistanceForward));
        check.NonNegative(minDistanceForward, nameof(minDistanceForward));
        check.Positive(maxDistanceFromNearestPeep, nameof(maxDistanceFromNearestPeep));
        // A runner that sees no layer runs through the crates it should wait at; built in code it is set after enabling.
        if (check.IncludesWiring) check.SomeLayer(rayCheckLayer, nameof(rayCheckLayer));
    }
}
