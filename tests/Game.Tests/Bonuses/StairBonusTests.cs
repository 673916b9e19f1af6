/*
 * Checks the end stair by sending it peeps one at a time and reading the step, multiplier, score,
 * step colours and text that result. The rows follow one sum: peeps divided by five, rounded down
 * and capped at seven, give the step, and the peeps times that step's multiplier give the coins.
 * Stair() builds a small scene with its own stair and score manager for each row.
 */
using Tallowind.Modules;
using Tallowind.Modules.Tests;
using Tallowind.Platform;
using Tallowind.Platform.Rendering;

namespace PeepRush.Game.Tests.Bonuses;

public sealed class StairBonusTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(0, 0, 1f, 0)]
    [InlineData(4, 0, 1f, 4)]   // short of the first step: the coins as they are
    [InlineData(5, 1, 1.2f, 6)]
    [InlineData(13, 2, 1.5f, 20)] // 19.5 rounds up
    [InlineData(30, 6, 4f, 120)]
    [InlineData(35, 7, 5f, 175)]
    [InlineData(200, 7, 5f, 1000)] // the top step is as far as any crowd gets
    public void Every_five_peeps_pay_for_a_step_and_the_coins_are_multiplied_by_the_last_step_paid(int peeps, int step, float multiplier, int coins)
    {
        (StairBonus stair, ScoreManager score) = Stair();
        score.CurrentScore = 0f;

        // Each arrival is worth one coin before multiplying: 30 peeps reach step 6, and 30 times 4
        // is 120.
        for (int i = 0; i < peeps; i++) stair.PeepArrived(null!);

        Assert.Equal((step, multiplier, coins), (stair.StepReached, stair.Multiplier, (int)score.CurrentScore));
        // the steps reached are lit, the others not; the multiplier shows from the first step on
        Assert.Equal(Enumerable.Range(0, 7).Select(i => i < step), stair.stepRenderers.Select(r => r.Color.Equals(stair.reachedColor)));
        // A hidden text is compared as null, and the invariant culture keeps the expected "x1.2"
        // free of a decimal comma.
        Assert.Equal(step > 0 ? "x" + multiplier.ToString(System.Globalization.CultureInfo.InvariantCulture) : null, stair.reachedText!.Visible ? stair.reachedText.Text : null);
    }

    private (StairBonus, ScoreManager) Stair()
    {
        StairBonus stair = null!;
        ScoreManager score = null!;
        ModuleScene.Load(world, scene =>
        {
            score = scene.AddManager<ScoreManager>();
            SceneObject o = scene.Host.CreateObject("Stair");
            stair = o.AddComponent<StairBonus>();
            stair.stepRenderers = Enumerable.Range(0, 7).Select(i => scene.Host.CreateObject($"Step {i}", o).AddComponent<MeshRenderer>()).ToArray();
            stair.reachedText = scene.Host.CreateObject("Reached", o).AddComponent<TextMesh3D>();
        });
        // Steps one frame before the pair is handed out, so the components have started when peeps
        // arrive.
        world.Frame();
        return (stair, score);
    }
}
