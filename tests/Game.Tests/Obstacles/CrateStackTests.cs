/*
 * Drives a kinematic box into one of the game's crate stacks and checks when it bursts, how the
 * pieces scatter and that a reset stacks them again. Setup places stack, floor and ram well away
 * from the track so that nothing of the running level touches them. Ram then moves the box by a
 * fixed step each frame, so the step size sets the speed of the impact.
 */
using System.Numerics;
using Tallowind.Modules;
using Tallowind.Platform;
using Tallowind.Platform.Physics;

namespace PeepRush.Game.Tests.Obstacles;

public sealed class CrateStackTests
{
    /// <summary>A crate stack of the game standing on a floor far from the track, and a kinematic ram on the obstacles' layer.</summary>
    private static (Destructible stack, SceneObject ram) Setup(GameScene game)
    {
        game.Load();
        game.World.Frame();
        Vector3 spot = new(200f, 0f, 0f);
        SceneObject floor = game.World.Create("Floor");
        // The floor is 1 thick, so a centre at -0.5 puts its top at height 0, where the stack
        // stands.
        floor.Transform.Position = spot + new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        Destructible stack = game.Host.Instantiate(game.Template<Destructible>("obstacles/CrateStack"), spot, Quaternion.Identity);

        SceneObject ram = game.World.Create("Ram");
        // Inactive while it is put together, so that collider, body and destructor come on
        // together, fully set up and in place.
        ram.SetActive(false);
        // Takes the layer of the unbroken stack, so the ram collides as an obstacle of the game
        // would.
        ram.Layer = stack.notBrokenObject!.Layer;
        ram.Transform.Position = spot + new Vector3(-3f, 0f, 0f);
        var box = ram.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 1f, 1f);
        box.Center = new Vector3(0f, 0.5f, 0f);
        var body = ram.AddComponent<RigidBody>();
        body.isKinematic = true;
        body.useGravity = false;
        ram.AddComponent<MovingDestructor>().destructor = ram.AddComponent<Destructor>();
        ram.SetActive(true);
        game.World.Frame();
        return (stack, ram);
    }

    private static void Ram(GameScene game, SceneObject ram, float perFrame)
    {
        // Covers about 3 units, the distance from the ram's start to the stack: 10 steps at 0.33,
        // about 100 at 0.03. The limit of 400 keeps a very small step from running on and on.
        for (int i = 0; i < 3f / perFrame && i < 400; i++)
        {
            ram.Transform.Position += new Vector3(perFrame, 0f, 0f);
            game.World.Frame();
        }
    }

    [Theory]
    [InlineData(0.33f, true)]      // some 20 a second, a crate tipping off the track
    [InlineData(0.03f, false)]     // some 2 a second, a crate being pushed
    public void A_fast_crate_bursts_the_stack_into_pieces_that_scatter_with_splinters_and_a_slow_one_does_not(float perFrame, bool bursts)
    {
        using var game = new GameScene();
        (Destructible stack, SceneObject ram) = Setup(game);
        // Taken before the impact and with inactive objects included, since the pieces are not
        // shown until the stack breaks.
        var starts = stack.brokenObject!.GetComponentsInChildren<RigidBody>(includeInactive: true).Select(p => p.Transform.Position).ToList();
        int shown = 0;
        Action<CrateStack> burst = _ => shown++;
        CrateStack.OnAnyBurst += burst;
        try { Ram(game, ram, perFrame); }
        finally { CrateStack.OnAnyBurst -= burst; }

        Assert.Equal(bursts, stack.IsBroken);
        Assert.Equal(bursts ? 1 : 0, shown);
        // A stack that held has no scattered pieces to check.
        if (!bursts) return;
        List<RigidBody> pieces = stack.brokenObject.GetComponentsInChildren<RigidBody>();
        Assert.Equal(8, pieces.Count);
        // Pairs each piece with its start by position in the list, which relies on both searches
        // returning the pieces in the same order. Half of the 8 must have moved more than 0.5, so
        // a few may stay where they were.
        Assert.True(pieces.Count(p => Vector3.Distance(p.Transform.Position, starts[pieces.IndexOf(p)]) > 0.5f) >= 4, "the burst scatters the crates");
        Assert.All(pieces, p => Assert.True(p.Transform.Position.Y > -0.5f, $"{p.Name} fell through the floor to {p.Transform.Position}"));
        Assert.Empty(game.World.Problems());
    }

    [Fact]
    public void The_level_reset_of_the_start_tap_stacks_the_crates_again()
    {
        using var game = new GameScene();
        (Destructible stack, SceneObject ram) = Setup(game);
        List<RigidBody> pieces = stack.brokenObject!.GetComponentsInChildren<RigidBody>(includeInactive: true);
        var poses = pieces.Select(p => p.Transform.LocalPosition).ToList();
        Ram(game, ram, 0.33f);
        // A second for the pieces to fly apart, so the reset has real displacement to undo.
        game.World.Frame(60);
        Assert.True(stack.IsBroken);

        game.Find<ResetableManager>().ResetAll();
        game.World.Frame(30);

        Assert.False(stack.IsBroken);
        Assert.True(stack.notBrokenObject!.ActiveSelf);
        // Compared exactly and 30 frames after the reset: the pieces must be back in their places
        // and must not have drifted since.
        for (int i = 0; i < pieces.Count; i++) Assert.Equal(poses[i], pieces[i].Transform.LocalPosition);
    }
}
