using Tallowind.Modules;
using Tallowind.Platform;
using Tallowind.Platform.Particles;

namespace PeepRush.Game.Tests.Effects;

public sealed class TrackEffectsTests
{
    [Fact]
    public void A_taken_gate_bursts_in_its_bonus_colour_from_the_pool_and_the_copy_goes_back_for_the_next_gate()
    {
        using var game = new GameScene();
        game.Load();
        game.World.Frame(2);
        List<BonusTrigger> gates = game.Host.FindAll<BonusTrigger>();
        Assert.True(gates.Count >= 2, "the first level has a gate");
        PrefabPoolManager pools = game.Find<PrefabPoolManager>();

        gates[0].OnCollision();
        Poolable burst = Assert.Single(pools.GetComponentsInChildren<Poolable>(), p => p.Name == "Gate Burst" && !p.IsReleased);
        Assert.Equal(gates[0].Transform.Position, burst.Transform.Position);
        Assert.Equal(gates[0].BonusData.color.WithAlpha(1f), burst.GetComponentInChildren<ParticleEffect>()!.StartColor);
        game.World.Frame(70);
        Assert.True(burst.IsReleased);

        BonusTrigger later = gates.Last(g => g.Exists() && !ReferenceEquals(g.SceneObject.Transform.Parent, gates[0].SceneObject.Transform.Parent));
        later.OnCollision();
        Assert.False(burst.IsReleased);    // the same copy, taken out again
        Assert.Single(pools.GetComponentsInChildren<Poolable>(includeInactive: true), p => p.Name == "Gate Burst");
    }
}
