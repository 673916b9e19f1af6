using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.UI;

namespace PeepRush.Game.Tests.Crowd;

public sealed class ThreadCountTests
{
    /// <summary>
    /// The game scene played for a few seconds with a crowd of 400 on <paramref name="threads"/> threads; every peep's
    /// position at the end, and the pose its run cycle gave its figure and left arm.
    /// </summary>
    private static (Vector3 Position, Vector3 Figure, Quaternion Lean, Quaternion Arm)[] Play(int threads)
    {
        using var game = new GameScene(seed: 5);
        game.Host.Threads = threads;
        game.Load();
        game.World.Frame();
        CrowdSpawner spawner = game.Find<CrowdSpawner>();
        spawner.Spawn(400 - CrowdPeep.NumPeeps, spawner.Transform, 5f);
        game.Host.FindAll<Button>().Single(b => b.SceneObject.Name == "Tap Area").Click();
        game.World.Frame(240);
        Assert.True(CrowdPeep.NumPeeps > 100, $"the crowd ran through the first obstacles; {CrowdPeep.NumPeeps} peeps are left");
        return CrowdPeep.CrowdPeeps.Select(p =>
        {
            PeepRunCycle run = p.GetComponent<PeepRunCycle>()!;
            return (p.Transform.Position, run.figure!.LocalPosition, run.figure.LocalRotation, run.armLeft!.LocalRotation);
        }).ToArray();
    }

    [Fact]
    public void The_same_game_plays_out_alike_to_the_last_bit_on_one_thread_and_on_eight()
    {
        var alone = Play(threads: 1);
        var shared = Play(threads: Host.MaxThreads);
        Assert.Equal(alone, shared);
        Assert.Contains(alone, peep => peep.Arm != Quaternion.Identity);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(Host.MaxThreads + 1)]
    public void A_thread_count_out_of_range_is_refused_naming_the_range(int threads)
    {
        using var world = new TestWorld();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => world.Host.Threads = threads);
        Assert.Contains($"from 1 to {Host.MaxThreads}", e.Message);
    }
}
