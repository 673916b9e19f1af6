using Tallowind.Framework;
using Tallowind.Platform;

/// <summary>
/// What a level brings to the scene it is loaded into: its own track builder, which it hands the scene's
/// runner, and the size of the crowd it starts with, which it gives the scene's crowd spawner. It does so
/// on the level's creation, before the track is built and the crowd spawned.
/// </summary>
public sealed class LevelSetup : SceneComponent
{
    public TileSpawner? trackBuilder;
    public int startingCrowd = 30;

    protected override void OnCreate()
    {
        if (startingCrowd < 1) throw new InvalidOperationException($"'{DisplayName}' starts with a crowd of {startingCrowd}; a level needs at least 1 peep.");
        CrowdSpawner? crowdSpawner = GameInstance.GetManager<CrowdSpawner>();
        if (crowdSpawner is not null) crowdSpawner.spawnNumber = startingCrowd;
        // A template cannot name the scene's objects, so the level's track meets the runner here.
        if (trackBuilder is not null && trackBuilder.tileRunner is null) trackBuilder.tileRunner = Host.FindFirst<TileRunner>();
    }
}
