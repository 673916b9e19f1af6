using Tallowind.Platform;

namespace PeepRush.Game.Tests.Bonuses;

public sealed class BonusDataTests
{
    [Theory]
    [InlineData(10, false, false, 35, "+10", 10)]
    [InlineData(3, true, false, 35, "x3", 70)]
    [InlineData(1, true, false, 35, "x1", 0)]
    [InlineData(0, true, false, 35, "x0", -35)]
    [InlineData(2, true, false, 0, "x2", 0)]
    // taking gates read as what they take, and never take more than the crowd has
    [InlineData(-10, false, false, 35, "-10", -10)]
    [InlineData(-10, false, false, 4, "-10", -4)]
    [InlineData(2, false, true, 35, "÷2", -18)] // 35 halved, rounded down, leaves 17
    [InlineData(3, false, true, 2, "÷3", -2)]
    [InlineData(1, false, true, 35, "÷1", 0)]
    public void A_bonus_names_itself_and_adds_takes_multiplies_or_divides(int value, bool isMultiply, bool isDivide, int crowd, string name, int added)
    {
        var bonus = new BonusData(value, isMultiply, Color.White, isDivide);

        Assert.Equal(name, bonus.Name);
        Assert.Equal(added, bonus.ApplyBonus(crowd));
    }
}
