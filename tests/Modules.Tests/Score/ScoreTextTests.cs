namespace Tallowind.Modules.Tests.Score;

public sealed class ScoreTextTests
{
    [Theory]
    [InlineData(2.5f, "2")]     // halves go to the even neighbour
    [InlineData(3.5f, "4")]
    [InlineData(-2.5f, "-2")]
    [InlineData(-1f, "-1")]     // an unset score
    [InlineData(-0.4f, "0")]    // never "-0"
    [InlineData(2.49f, "2")]
    [InlineData(16777216f, "16777216")]
    [InlineData(1e20f, "100000002004087734272")] // plain decimal, no exponent
    public void A_score_reads_as_its_rounded_whole_number(float score, string expected) =>
        Assert.Equal(expected, ScoreText.Format(score));
}
