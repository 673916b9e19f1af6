using Tallowind.Framework;

/// <summary>The common base of the game's states.</summary>
public abstract class BaseGameState : GameState
{
    /// <summary>A configuration field the state cannot work without, or a message naming the state and the field.</summary>
    protected T Required<T>(T? value, string field) where T : class =>
        value ?? throw new InvalidOperationException($"'{DisplayName}' needs its {field} set in the scene.");
}
