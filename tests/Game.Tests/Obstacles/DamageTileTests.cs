using Tallowind.Platform;
using Tallowind.Platform.Navigation;
using Tallowind.Platform.Rendering;

namespace PeepRush.Game.Tests.Obstacles;

public sealed class DamageTileTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    private DamageTile Tile(int panels)
    {
        DamageTile tile = world.Create("Damage Tile").AddComponent<DamageTile>();
        tile.damagePanels = Enumerable.Range(0, panels).Select(i =>
        {
            SceneObject o = world.Create("Panel " + i, tile.SceneObject);
            DamagePanel panel = o.AddComponent<DamagePanel>();
            panel.rend = o.AddComponent<MeshRenderer>();
            panel.navMeshObstacle = o.AddComponent<NavObstacle>();
            return panel;
        }).ToArray();
        world.Frame();
        return tile;
    }

    private static int[] Numbers(DamageTile tile) => tile.damagePanels.Select(p => p.DamageNumber).ToArray();

    [Fact]
    public void On_a_range_of_50_the_cheap_panel_costs_a_fifth_to_two_fifths_and_the_other_at_most_30()
    {
        for (int seed = 1; seed <= 200; seed++)
        {
            DamageTile tile = Tile(2);
            SharedRandom.Seed(seed);
            int bestIndex = SharedRandom.Value < 0.5f ? 0 : 1; // the first draw picks the cheap panel
            SharedRandom.Seed(seed);

            IntRange after = tile.ModifyPeepNumber(new IntRange(50, 50));

            int best = Numbers(tile)[bestIndex], other = Numbers(tile)[1 - bestIndex];
            Assert.InRange(best, 10, 20);
            // 40..60 % of the best case, which is already lowered by the cheap panel when that one comes first; capped at 30.
            int drawnFrom = bestIndex == 0 ? 50 - best : 50;
            Assert.InRange(other, Math.Min(30, (int)(0.4f * drawnFrom)), Math.Min(30, (int)(0.6f * drawnFrom)));
            // The best case is lowered by the cheap panel, but never below the worst case.
            Assert.Equal((50 - other, Math.Max(50 - best, 50 - other)), (after.min, after.max));
        }
    }

    [Fact]
    public void A_wide_spread_is_narrowed_from_both_sides_and_the_worst_case_raised_by_as_much()
    {
        // First panel the cheap one; a share of 0.3..0.35 of 20 makes it 6; the other drawn high enough to be capped.
        DamageTile tile = Tile(2);
        Draws.Seed(3, r => r[0] < 0.5f && r[1] >= 0.5f && r[1] < 0.75f && r[2] > 0.5f);

        IntRange after = tile.ModifyPeepNumber(new IntRange(20, 200));

        // cap 120 - best 6 - spread 20 = 94: d = 47, so best 53, cap 73 and the worst case 67. The other panel is
        // capped at 73, over the worst case of 67: the minimum comes out 1; the best case is 200 - 53.
        Assert.Equal(new[] { 53, 73 }, Numbers(tile));
        Assert.Equal((1, 147), (after.min, after.max));
    }

    [Theory]
    [InlineData(10, 20)] // the dearer panel (at most 6) under the worst case: the minimum is what is left
    [InlineData(5, 5)]
    [InlineData(0, 0)]
    public void The_returned_range_is_never_inverted_and_never_negative(int min, int max)
    {
        for (int seed = 1; seed <= 50; seed++)
        {
            DamageTile tile = Tile(3);
            SharedRandom.Seed(seed);
            IntRange after = tile.ModifyPeepNumber(new IntRange(min, max));
            Assert.True(after.min >= 0 && after.max >= after.min, $"seed {seed}: ({after.min}, {after.max})");
        }
    }

    [Theory]
    [InlineData(10, 10, 0)] // the dearer panel costs exactly the worst case: nothing left
    [InlineData(8, 12, 1)]  // it costs 12, more than the worst case of 8: the minimum is 1, not negative
    public void A_dearer_panel_at_or_over_the_worst_case_leaves_a_minimum_of_0_or_1(int min, int max, int expectedMin)
    {
        DamageTile tile = Tile(2);
        tile.minPercentInOtherPanel = tile.maxPercentInOtherPanel = 1f; // the dearer panel costs the whole best case
        Draws.Seed(1, r => r[0] >= 0.5f); // the cheap panel second

        IntRange after = tile.ModifyPeepNumber(new IntRange(min, max));

        Assert.Equal(max, Numbers(tile)[0]);
        Assert.Equal(expectedMin, after.min);
    }

    [Fact]
    public void A_tile_without_panels_leaves_the_range_as_it_was()
    {
        IntRange after = Tile(0).ModifyPeepNumber(new IntRange(20, 200));

        Assert.Equal((20, 200), (after.min, after.max));
    }
}
