/*
 * Plays effects in the real game scene and checks that they come from the shared pool and return
 * to it. The gate test takes two gates in turn and follows one burst through its release and
 * reuse. The stack test breaks a crate stack again and again, first to fill the pool and then
 * under an allocation count. Both depend on enough frames passing for an effect to end before its
 * copy is wanted again.
 */
using System.Numerics;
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
        // Looks only among the pool manager's children that are in use, so exactly one burst must
        // be out for this gate.
        Poolable burst = Assert.Single(pools.GetComponentsInChildren<Poolable>(), p => p.Name == "Gate Burst" && !p.IsReleased);
        Assert.Equal(gates[0].Transform.Position, burst.Transform.Position);
        // The bonus colour may be see-through on the gate; the burst takes it fully opaque.
        Assert.Equal(gates[0].BonusData.color.WithAlpha(1f), burst.GetComponentInChildren<ParticleEffect>()!.StartColor);
        // Long enough for the burst to finish; taking the next gate sooner would call for a second
        // copy.
        game.World.Frame(70);
        Assert.True(burst.IsReleased);

        // Passes over gates gone from the scene and those under the same parent as the one taken.
        BonusTrigger later = gates.Last(g => g.Exists() && !ReferenceEquals(g.SceneObject.Transform.Parent, gates[0].SceneObject.Transform.Parent));
        later.OnCollision();
        Assert.False(burst.IsReleased);    // the same copy, taken out again
        // Inactive copies count as well, so this shows that no second burst was ever made.
        Assert.Single(pools.GetComponentsInChildren<Poolable>(includeInactive: true), p => p.Name == "Gate Burst");
    }

    [Fact]
    public void Fifty_stack_bursts_in_one_second_allocate_nothing_once_the_effects_pool_is_warm()
    {
        using var game = new GameScene();
        game.Load();
        game.World.Frame(2);
        SceneObject floor = game.World.Create("Floor");
        // The box is 1 high and centred at -0.5, so its top lies at 0, where the stack is placed.
        floor.Transform.Position = new Vector3(200f, -0.5f, 0f);
        floor.AddComponent<Tallowind.Platform.Physics.BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        Destructible stack = game.Host.Instantiate(game.Template<Destructible>("obstacles/CrateStack"), new Vector3(200f, 0f, 0f), Quaternion.Identity);
        game.World.Frame();
        int played = 0;
        Action<CrateStack> counted = _ => played++;
        CrateStack.OnAnyBurst += counted;
        // Fifty bursts, one a frame, then ten more frames and a wait of 90. Without the wait the
        // next round would find copies still in use and have to create more.
        void FiftyInOneSecond()
        {
            for (int i = 0; i < 60; i++)
            {
                // a broken stack bursts again when told: its pieces pushed, its splinters played
                if (i < 50) stack.Explode(stack.Transform.Position, 2.5f, 5f);
                game.World.Frame();
            }
            game.World.Frame(90);   // every splinter effect back in the pool
        }
        try
        {
            // The first round is not measured: it creates the pooled copies that the measured one
            // reuses.
            FiftyInOneSecond();
            Assert.Equal(0, Allocations.Of(FiftyInOneSecond, attempts: 3));
        }
        finally { CrateStack.OnAnyBurst -= counted; }
        // Fifty from the warm-up and at least fifty measured; without this, bursts that never
        // played would also allocate nothing.
        Assert.True(played >= 100);
        Assert.Empty(game.World.Problems());
    }
}
