using Tallowind.Platform;

namespace PeepRush.Game.Tests.Bonuses;

public sealed class BonusDataTests
{
    [Theory]
    [InlineData(10, false, 35, "+10", 10)]
    [InlineData(3, true, 35, "x3", 70)]
    [InlineData(1, true, 35, "x1", 0)]
    [InlineData(-5, false, 35, "+-5", -5)]
    [InlineData(0, true, 35, "x0", -35)]
    [InlineData(2, true, 0, "x2", 0)]
    public void A_bonus_names_itself_and_adds_its_value_or_multiplies_the_crowd(int value, bool isMultiply, int crowd, string name, int added)
    {
        var bonus = new BonusData(value, isMultiply, Color.White);

        Assert.Equal(name, bonus.Name);
        Assert.Equal(added, bonus.ApplyBonus(crowd));
    }
}
