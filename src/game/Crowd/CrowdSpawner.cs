using System.Numerics;
using Tallowind.Framework;
using Tallowind.Platform;

/// <summary>
/// Creates peeps from the peep template around a point and hands each the steering rig. The new peeps
/// join the crowd on their first frame, so they are not counted yet when a spawning call returns.
/// A large batch (a gate's) can be spread over a few frames, <see cref="peepsPerFrame"/> a frame: a
/// x3 gate taken by thousands would otherwise copy them all, and the physics and navigation take them
/// all in, in one frame that stalls the game. At 200 a frame, 2,000 peeps come out of the gate in a
/// sixth of a second.
/// </summary>
public sealed class CrowdSpawner : Manager
{
    /// <summary>The most peeps a level may start with or grow to: the crowd's work each frame grows with it.</summary>
    public const int MAX_CROWD = 20_000;

    public CrowdPeep? peepPrefab;
    public int spawnNumber = 30;
    public CrowdControl? crowdControl;
    /// <summary>The most peeps a spread spawn creates in one frame.</summary>
    public int peepsPerFrame = 200;

    private struct SpreadSpawn
    {
        public int left;
        public Vector3 position;
        public Quaternion rotation;
        public float offsetRadius;
    }

    [NotCopied] private readonly List<SpreadSpawn> spreading = new();
    [NotCopied] private int pendingPeeps;

    /// <summary>Peeps of spread spawns not created yet.</summary>
    public int PendingPeeps => pendingPeeps;

    /// <summary>The size of the crowd at level start.</summary>
    public int StartSpawnNumber => spawnNumber;

    /// <summary>The side of the square a starting crowd of a few dozen peeps stands in.</summary>
    public const float START_SIDE = 2f;
    /// <summary>The widest square a large starting crowd stands in: about the track's width.</summary>
    public const float MAX_START_SIDE = 5f;
    /// <summary>How the starting square grows with the crowd: its side is this times the square root of the count.</summary>
    public const float START_SPACING = 0.35f;

    /// <summary>
    /// Creates the starting crowd around the spawner, spread over frames like a gate's: while the start screen
    /// shows, a crowd of thousands comes out a batch a frame instead of stalling the level's first frame. The
    /// usual few dozen come at once, in a square of side <see cref="START_SIDE"/>; a larger crowd stands in a
    /// wider square, up to <see cref="MAX_START_SIDE"/>, so that it does not start thousands deep on one spot.
    /// </summary>
    public void StartSpawn() => SpawnOverFrames(spawnNumber, Transform, StartSide(spawnNumber));

    /// <summary>The side of the square a starting crowd of <paramref name="count"/> peeps stands in.</summary>
    public static float StartSide(int count) => Math.Clamp(MathF.Sqrt(count) * START_SPACING, START_SIDE, MAX_START_SIDE);

    /// <summary>Creates peeps, each around a peep drawn anew from the crowd; the crowd must not be empty.</summary>
    public void Spawn(int spawnNumber, float offsetRadius)
    {
        for (int i = 0; i < spawnNumber; i++)
        {
            CrowdPeep around = CrowdPeep.RandomPeep
                ?? throw new InvalidOperationException($"'{DisplayName}' spawns peeps around the crowd, but the crowd is empty.");
            SpawnPeep(around.Transform, offsetRadius);
        }
    }

    /// <summary>Creates peeps around <paramref name="spawnTransform"/>, in a square of side <paramref name="offsetRadius"/>.</summary>
    public void Spawn(int spawnNumber, Transform spawnTransform, float offsetRadius)
    {
        for (int i = 0; i < spawnNumber; i++) SpawnPeep(spawnTransform, offsetRadius);
    }

    /// <summary>
    /// Creates peeps around where <paramref name="spawnTransform"/> is now, <see cref="peepsPerFrame"/> a frame:
    /// the first ones at once, the rest in the frame steps that follow.
    /// </summary>
    public void SpawnOverFrames(int spawnNumber, Transform spawnTransform, float offsetRadius)
    {
        if (spawnNumber <= 0) return;
        if (peepPrefab is null) throw new InvalidOperationException($"'{DisplayName}' has no peep template to copy.");
        spreading.Add(new SpreadSpawn { left = spawnNumber, position = spawnTransform.Position, rotation = spawnTransform.Rotation, offsetRadius = offsetRadius });
        pendingPeeps += spawnNumber;
        SpawnSpread();
    }

    /// <summary>Forgets the spread spawns not done yet: a restarted level starts with its own crowd only.</summary>
    public void CancelPendingSpawns()
    {
        spreading.Clear();
        pendingPeeps = 0;
    }

    protected override void OnFrame()
    {
        if (pendingPeeps > 0) SpawnSpread();
    }

    /// <summary>This frame's share of the spread spawns, oldest first.</summary>
    private void SpawnSpread()
    {
        int budget = peepsPerFrame;
        while (budget > 0 && spreading.Count > 0)
        {
            SpreadSpawn next = spreading[0];
            int now = Math.Min(budget, next.left);
            for (int i = 0; i < now; i++) SpawnPeep(next.position, next.rotation, next.offsetRadius);
            budget -= now;
            pendingPeeps -= now;
            next.left -= now;
            if (next.left == 0) spreading.RemoveAt(0);
            else spreading[0] = next;
        }
    }

    private void SpawnPeep(Transform spawnTransform, float offsetRadius) => SpawnPeep(spawnTransform.Position, spawnTransform.Rotation, offsetRadius);

    private void SpawnPeep(Vector3 at, Quaternion rotation, float offsetRadius)
    {
        if (peepPrefab is null) throw new InvalidOperationException($"'{DisplayName}' has no peep template to copy.");
        float r1 = SharedRandom.Value;
        float r2 = SharedRandom.Value;
        Vector3 position = at + new Vector3(r1 - 0.5f, 0f, r2 - 0.5f) * offsetRadius;
        CrowdPeep peep = Host.Instantiate(peepPrefab, position, rotation);
        if (crowdControl is not null) peep.Setup(crowdControl);
    }

    protected override void Validate(SettingsCheck check)
    {
        check.Set(peepPrefab, nameof(peepPrefab));
        check.Within(spawnNumber, 0, MAX_CROWD, nameof(spawnNumber));
        check.Within(peepsPerFrame, 1, int.MaxValue, nameof(peepsPerFrame));
    }
}
