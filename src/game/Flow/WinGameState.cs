/// <summary>The level is won: its panel offers the next run.</summary>
public sealed class WinGameState : EndGameState;
