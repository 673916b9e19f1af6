/*
 * Follows the coin flight that a score gain starts in the loaded game scene. The test first reads
 * the coin paths from the counter's animation group, then starts a level, raises the score, and
 * looks at the coins once in mid-flight and once after landing.
 */
using System.Numerics;
using Tallowind.Framework;
using Tallowind.Modules;

namespace PeepRush.Game.Tests.UI;

/// <summary>The HUD of the game scene: coins fly to the coin counter with each gain.</summary>
public sealed class CoinFlightTests : IDisposable
{
    private readonly GameScene game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_gain_sends_every_coin_from_its_own_jittered_start_to_the_icon_where_it_waits_for_the_next()
    {
        game.Load();
        game.World.Frame(2);
        UIAnimationGroup flights = game.Find<CoinCounterUI>().onGainedScoreAnimation!;
        UI_MoveAlongPath[] coins = flights.animations.OfType<UI_MoveAlongPath>().ToArray();
        // The last point of a path is its target. The first coin's target serves as the icon's
        // position, and the next checks hold the other coins to it.
        Vector3 icon = coins[0].Path[^1];
        Assert.Equal(5, coins.Length);
        Assert.All(coins, c => Assert.Equal(icon, c.Path[^1]));
        Assert.Equal(coins.Length, coins.Select(c => c.Path[0]).Distinct().Count());
        ScoreManager score = game.Find<ScoreManager>();
        // Gives the counter a known value, so that the later 10 is a gain from 0.
        score.CurrentScore = 0f;
        // Coins count while a level is in play.
        game.Find<StartGameState>().Play();

        score.CurrentScore = 10f;
        game.World.Frame(20);

        Assert.True(flights.IsPlayingAnimation);
        // One coin still far out and clearly visible is enough, since the coins need not be at the
        // same point of their flight.
        Assert.Contains(coins, c => Vector3.Distance(c.Transform.Position, icon) > 100f && c.Transform.LocalScale.X > 0.5f);
        game.World.Frame(120);
        Assert.False(flights.IsPlayingAnimation);
        Assert.All(coins, c => Assert.True(Vector3.Distance(c.Transform.Position, icon) < 0.01f));
    }
}
