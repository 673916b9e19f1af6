using System.Numerics;
using Tallowind.Framework;
using Tallowind.Platform;

/// <summary>
/// Creates peeps from the peep template around a point and hands each the steering rig. The new peeps
/// join the crowd on their first frame, so they are not counted yet when a spawning call returns.
/// </summary>
public sealed class CrowdSpawner : Manager
{
    /// <summary>The most peeps a level may start with or grow to: the crowd's work each frame grows with it.</summary>
    public const int MAX_CROWD = 20_000;

    public CrowdPeep? peepPrefab;
    public int spawnNumber = 30;
    public CrowdControl? crowdControl;

    /// <summary>The size of the crowd at level start.</summary>
    public int StartSpawnNumber => spawnNumber;

    /// <summary>Creates the starting crowd around the spawner, in a square of side 2.</summary>
    public void StartSpawn() => Spawn(spawnNumber, Transform, 2f);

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

    private void SpawnPeep(Transform spawnTransform, float offsetRadius)
    {
        if (peepPrefab is null) throw new InvalidOperationException($"'{DisplayName}' has no peep template to copy.");
        float r1 = SharedRandom.Value;
        float r2 = SharedRandom.Value;
        Vector3 position = spawnTransform.Position + new Vector3(r1 - 0.5f, 0f, r2 - 0.5f) * offsetRadius;
        CrowdPeep peep = Host.Instantiate(peepPrefab, position, spawnTransform.Rotation);
        if (crowdControl is not null) peep.Setup(crowdControl);
    }

    protected override void Validate(SettingsCheck check)
    {
        check.Set(peepPrefab, nameof(peepPrefab));
        check.Within(spawnNumber, 0, MAX_CROWD, nameof(spawnNumber));
    }
}
