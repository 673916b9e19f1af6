/// <summary>The base of the two states that end a level; they only show their panel.</summary>
public abstract class EndGameState : BaseGameState;
