using Tallowind.Modules.Tests;
using Tallowind.Platform;
using Tallowind.Platform.Rendering;

namespace PeepRush.Game.Tests.Bonuses;

public sealed class BonusWallTests : IDisposable
{
    private static readonly BonusData Add10 = new(10, false, new Color(0.2f, 0.9f, 0.3f, 1f));
    private static readonly BonusData Times2 = new(2, true, new Color(0.2f, 0.4f, 1f, 1f));

    private readonly TestWorld world = new();
    private readonly List<BonusTrigger> taken = new();
    private BonusManager manager = null!;

    public BonusWallTests() => BonusWall.OnAnyTrigger += taken.Add;

    public void Dispose()
    {
        BonusWall.OnAnyTrigger -= taken.Add;
        world.Dispose();
    }

    // A wall with a gate per name; each gate a translucent panel and a label, like the wall template.
    private static BonusWall Wall(Host host, params string[] gateNames)
    {
        BonusWall wall = host.CreateObject("Wall").AddComponent<BonusWall>();
        wall.bonuses = gateNames.Select(name =>
        {
            SceneObject gate = host.CreateObject(name, wall.SceneObject);
            BonusTrigger trigger = gate.AddComponent<BonusTrigger>();
            trigger.rend = host.CreateObject("Panel", gate).AddComponent<MeshRenderer>();
            trigger.rend.Color = new Color(1f, 1f, 1f, 0.5f);
            trigger.text = host.CreateObject("Label", gate).AddComponent<TextMesh3D>();
            return trigger;
        }).ToArray();
        return wall;
    }

    private BonusWall LoadWall(params string[] gateNames) => LoadWall([Add10, Times2], 1, gateNames);

    // With a table of two, the second gate gets the bonus the first did not: the wall draws distinct bonuses.
    private BonusWall LoadWall(BonusData[] table, int reroll, params string[] gateNames)
    {
        BonusWall wall = null!;
        ModuleScene.Load(world, scene =>
        {
            manager = scene.AddManager<BonusManager>();
            manager.bonusDatas = table;
            manager.numberToRerollRandomList = reroll;
            CrowdSpawner spawner = scene.AddManager<CrowdSpawner>();
            spawner.peepPrefab = scene.Host.CreateTemplate("Peep").AddComponent<CrowdPeep>();
            wall = Wall(scene.Host, gateNames);
        });
        world.Frame();
        return wall;
    }

    private static readonly BonusData Minus10 = new(-10, false, Color.Red);
    private static readonly BonusData Halve = new(2, false, Color.Red, isDivide: true);

    [Theory]
    [InlineData("-10", 20, false)]
    [InlineData("÷2", 15, false)]
    // the crowd's displays read the crowd each time its count changes, which closes the list's gaps meanwhile
    [InlineData("-10", 20, true)]
    [InlineData("÷2", 15, true)]
    public void A_taking_gate_removes_from_the_crowd_the_peeps_its_estimate_removes(string label, int crowdAfter, bool countReadsTheCrowd)
    {
        BonusWall wall = LoadWall([Minus10, Halve], 1, "Left", "Right");
        TestCrowd.Add(world, 30);
        world.Frame();
        int seen = 0;
        Action<int> readCrowd = _ => seen = CrowdPeep.CrowdPeeps.Count;
        if (countReadsTheCrowd) CrowdPeep.OnChangePeepNumber += readCrowd;

        IntRange estimate = wall.ModifyPeepNumber(new IntRange(30, 30));
        BonusTrigger gate = wall.bonuses.Single(g => g.text!.Text == label);
        gate.OnCollision();
        world.Frame(2);

        Assert.Equal((15, 20), (estimate.min, estimate.max)); // the worst gate on the worst case, the best on the best
        Assert.Equal(crowdAfter, CrowdPeep.NumPeeps);
        Assert.Equal(30 + gate.BonusData.ApplyBonus(30), CrowdPeep.NumPeeps);
        CrowdPeep.OnChangePeepNumber -= readCrowd;
        Assert.Equal(countReadsTheCrowd ? crowdAfter : 0, seen);
        Assert.Empty(world.Problems());
    }

    private static readonly BonusData Add30 = new(30, false, new Color(0.2f, 0.9f, 0.3f, 1f));

    [Theory]
    [InlineData(10, 50, 20, 100)] // x2 is the worst gate at 10 (20 against 40) and the best at 50 (100 against 80)
    [InlineData(40, 50, 70, 100)] // +30 is the worst at 40 (70 against 80), x2 the best at 50
    [InlineData(35, 35, 65, 70)]  // one crowd size: the two gates' results are the range
    public void The_estimate_takes_the_worst_gate_on_the_worst_case_and_the_best_on_the_best_when_a_gate_multiplies(int min, int max, int lowest, int highest)
    {
        BonusWall wall = LoadWall([Times2, Add30], 1, "Left", "Right");

        IntRange estimate = wall.ModifyPeepNumber(new IntRange(min, max));

        Assert.Equal(["+30", "x2"], wall.bonuses.Select(g => g.text!.Text).Order());
        Assert.Equal((lowest, highest), (estimate.min, estimate.max));
    }

    [Fact]
    public void A_wall_offers_two_different_bonuses_whenever_the_table_holds_two_that_fit_even_when_the_pool_repeats_one()
    {
        // The default pool refills at one bonus left, so a plain second draw repeats the first about half the time.
        BonusWall wall = LoadWall([new BonusData(5, false, Color.Green), Add10, new BonusData(200, false, Color.Green)], 1, "Left", "Right");
        for (int seed = 0; seed < 40; seed++)
        {
            SharedRandom.Seed(seed);
            manager.ResetDraws();

            wall.ModifyPeepNumber(new IntRange(20, 50)); // +200 passes the maximum of 200: two bonuses fit

            Assert.NotEqual(wall.bonuses[0].text!.Text, wall.bonuses[1].text!.Text);
        }
    }

    [Fact]
    public void A_wall_whose_table_holds_one_bonus_that_fits_offers_it_on_every_gate()
    {
        BonusWall wall = LoadWall([Add10, new BonusData(200, false, Color.Green)], 1, "Left", "Right");

        wall.ModifyPeepNumber(new IntRange(20, 50));

        Assert.Equal(["+10", "+10"], wall.bonuses.Select(g => g.text!.Text));
    }

    [Fact]
    public void A_wall_returns_its_worst_gate_on_the_worst_case_and_its_best_gate_on_the_best_case()
    {
        BonusWall wall = LoadWall("Left", "Right");

        IntRange after = wall.ModifyPeepNumber(new IntRange(20, 50));

        Assert.Equal((30, 100), (after.min, after.max)); // min(20 + 10, 20 + 20), max(50 + 10, 50 + 50)
        Assert.Equal(new[] { "+10", "x2" }, wall.bonuses.Select(g => g.text!.Text).Order());
        foreach (BonusTrigger gate in wall.bonuses)
        {
            BonusData bonus = gate.BonusData;
            Assert.Equal((bonus.isMultiply ? Times2 : Add10).color.WithAlpha(0.5f), gate.rend!.Color);
            Assert.Equal(0.5f, bonus.color.A); // the gate keeps the panel's alpha with its bonus
        }
    }

    [Fact]
    public void A_wall_without_gates_leaves_the_range_as_it_was()
    {
        BonusWall wall = LoadWall();

        IntRange after = wall.ModifyPeepNumber(new IntRange(20, 50));

        Assert.Equal((20, 50), (after.min, after.max));
    }

    [Fact]
    public void Peeps_touching_a_gate_in_one_frame_take_it_once_and_the_other_gates_and_the_wall_go()
    {
        BonusWall wall = LoadWall("Left", "Right");
        wall.ModifyPeepNumber(new IntRange(20, 50));
        BonusTrigger left = wall.bonuses[0], right = wall.bonuses[1];

        left.OnCollision();
        left.OnCollision();
        left.OnCollision();
        world.Frame();

        Assert.Same(left, Assert.Single(taken));
        Assert.False(right.SceneObject.Exists());
        Assert.False(wall.Exists());
        Assert.True(left.SceneObject.Exists(), "the taken gate's panel and label stay");
        Assert.False(left.Exists());
    }
}
