namespace Tallowind.Framework;

/// <summary>The controller of the player: it knows the character it controls.</summary>
public class PlayerController : Controller
{
    public Character? controlledCharacter;

    public Character? ControlledCharacter => controlledCharacter;

    public T? GetControlledCharacter<T>() where T : Character => controlledCharacter as T;
}
