/*
 * Checks which bonuses the manager offers for a given crowd and how its pool is drained, refilled
 * and reset. Most tests set a small table, seed the shared random source and compare the draw with
 * what CurrentRandomList still holds. The last one runs a whole scene with scripted input, where a
 * key press adds peeps through the spawner.
 */
using Tallowind.Modules.Tests;
using Tallowind.Platform;
using Tallowind.Platform.Input;

namespace PeepRush.Game.Tests.Bonuses;

public sealed class BonusManagerTests : IDisposable
{
    private static readonly BonusData Add10 = new(10, false, Color.Green);
    private static readonly BonusData Add101 = new(101, false, Color.Green);
    private static readonly BonusData Times2 = new(2, true, Color.Blue);
    private static readonly BonusData Times3 = new(3, true, Color.Blue);

    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Each call makes a new manager whose pool is still empty, so the first draw fills it from
    /// this table.
    /// </summary>
    private BonusManager Manager(params BonusData[] table)
    {
        BonusManager manager = world.Create("Bonuses").AddComponent<BonusManager>();
        manager.bonusDatas = table;
        return manager;
    }

    [Fact]
    public void Bonuses_that_would_pass_the_maximum_are_pruned_and_not_refilled_while_reaching_it_exactly_is_allowed()
    {
        BonusManager manager = Manager(Add10, Times2, Times3, Add101);
        SharedRandom.Seed(1);

        BonusData first = manager.GetRandomBonus(100);

        // 100 x 2 = 200 is the maximum itself; x3 (300) and +101 (201) go over it.
        Assert.Contains(first, new[] { Add10, Times2 });
        // With two fitting bonuses, whichever is drawn leaves the other. The pruned ones must be
        // missing from the pool too, not just from the draw.
        Assert.Equal(new[] { Add10, Times2 }.Where(b => !b.Equals(first)), manager.CurrentRandomList);
    }

    [Fact]
    public void Each_bonus_comes_once_per_refill()
    {
        BonusManager manager = Manager(Add10, Times2, Times3);
        SharedRandom.Seed(7);

        BonusData[] drawn = [manager.GetRandomBonus(50), manager.GetRandomBonus(50)];

        // Two draws from three entries leave one. Three distinct values among the drawn and the
        // left show that a draw takes its bonus out of the pool.
        BonusData left = Assert.Single(manager.CurrentRandomList);
        Assert.Equal(3, drawn.Append(left).Distinct().Count());
    }

    [Fact]
    public void A_new_bonus_table_empties_the_pool_so_no_bonus_of_the_old_table_is_drawn_after_it()
    {
        BonusManager manager = Manager(Add10, Times2, Times3);
        SharedRandom.Seed(7);
        manager.GetRandomBonus(50); // two of the old table left in the pool

        manager.SetBonusTable([Add101], 500);

        Assert.Empty(manager.CurrentRandomList);
        // With the new maximum of 500, 50 + 101 = 151 fits, so the only entry of the new table is
        // drawn.
        Assert.Equal(Add101, manager.GetRandomBonus(50));
    }

    [Fact]
    public void A_pool_down_to_the_threshold_refills_before_the_draw_so_the_bonus_just_drawn_can_come_again()
    {
        bool cameAgain = false;
        // A single seed could draw two different bonuses by chance, so up to 20 are tried until
        // one repeats. Without the refill the second draw could only give the other bonus,
        // whatever the seed.
        for (int seed = 0; seed < 20 && !cameAgain; seed++)
        {
            SharedRandom.Seed(seed);
            BonusManager manager = Manager(Add10, Times2);
            BonusData first = manager.GetRandomBonus(50);
            BonusData second = manager.GetRandomBonus(50);
            // One entry is left after the second draw as well: the refill brings the pool back to
            // two and does not add the table on top of the leftover.
            Assert.Single(manager.CurrentRandomList);
            cameAgain = first.Equals(second);
        }
        Assert.True(cameAgain, "with the pool refilled from the table at one entry left, a bonus can be drawn twice in a row");
    }

    [Fact]
    public void When_no_bonus_fits_under_the_maximum_the_mildest_of_the_table_is_given()
    {
        BonusManager manager = Manager(Times3, Times2, Add101);

        // From 150 the table leads to 450, 300 and 251, all over 200. The mildest is the one that
        // adds least: 101, against 150 for x2 and 300 for x3. An empty table gives the default
        // value.
        BonusData given = manager.GetRandomBonus(150);

        Assert.Equal(Add101, given);
        Assert.Empty(manager.CurrentRandomList);
        Assert.Equal(default, Manager().GetRandomBonus(10));
    }

    [Fact]
    public void A_taking_bonus_that_would_leave_the_worst_case_without_a_peep_is_not_drawn_and_never_given_as_the_mildest()
    {
        var minus10 = new BonusData(-10, false, Color.Red);
        var halve = new BonusData(2, false, Color.Red, isDivide: true);
        BonusManager manager = Manager(minus10, halve, Add101);
        // Giving bonuses are judged by the top of the range and taking ones by its bottom. For 10
        // to 40, 40 + 101 = 141 passes 120, so only the halving is left to draw.
        manager.maximumPeepNumber = 120;

        // worst case 10: "-10" would leave none; "÷2" leaves 5
        for (int seed = 0; seed < 10; seed++)
        {
            SharedRandom.Seed(seed);
            // Starts each seed from fresh draws, so that no round depends on what the one before
            // left in the pool.
            manager.ResetDraws();
            Assert.Equal(halve, manager.GetRandomBonus(new IntRange(10, 40)));
        }
        // worst case 1: no taking bonus fits, and +101 is over the maximum: the mildest giving one is given
        Assert.Equal(Add101, manager.GetRandomBonus(new IntRange(1, 40)));
    }

    [Theory]
    [InlineData(3, 23)]
    [InlineData(0, 0)] // nobody to add them around: nothing happens
    public void Space_adds_20_peeps_among_the_crowd(int crowd, int after)
    {
        ModuleScene.Load(world, scene =>
        {
            scene.AddManager<BonusManager>();
            CrowdSpawner spawner = scene.AddManager<CrowdSpawner>();
            SceneObject peep = scene.Host.CreateTemplate("Peep");
            spawner.peepPrefab = peep.AddComponent<CrowdPeep>();
        });
        var keys = new ScriptedInput();
        world.Host.Input.Backend = keys;
        TestCrowd.Add(world, crowd);

        // The key stays down for both frames, yet 3 peeps become 23 and not 43: the bonus comes on
        // the press, not for each frame the key is held.
        keys.State.SetKey(Key.Space, true);
        world.Frame(2);

        Assert.Equal(after, CrowdPeep.NumPeeps);
        Assert.Empty(world.Problems());
    }
}
