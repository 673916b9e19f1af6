/// <summary>The level is lost: its panel offers another try.</summary>
public sealed class LoseGameState : EndGameState;
