namespace Tallowind.Platform.Input;

public enum InputActionKind
{
    /// <summary>Keys or mouse buttons: performed when the first goes down, canceled when the last is let go.</summary>
    Button,
    /// <summary>Negative and positive keys giving −1, 0 or 1: performed when the value changes to non-zero, canceled when it returns to 0.</summary>
    Axis,
    /// <summary>The pointer's screen position: performed whenever it moves.</summary>
    Pointer,
    /// <summary>The device acceleration: performed whenever it changes.</summary>
    Tilt,
}

/// <summary>One named action and what triggers it, as the project file writes it.</summary>
public sealed class InputActionDefinition
{
    public string name = string.Empty;
    public InputActionKind kind;
    public Key[] keys = [];
    public int[] mouseButtons = [];
    public Key[] negativeKeys = [];
    public Key[] positiveKeys = [];
}

/// <summary>
/// The player's named actions. The project file holds the game's map; the input system uses it for
/// every player input source that has no map of its own. The names are the ones controllers see.
/// </summary>
public sealed class InputActionMap : IDeepCopyable
{
    public List<InputActionDefinition> actions = new();

    public InputActionMap() { }

    public InputActionMap(params InputActionDefinition[] actions) { this.actions.AddRange(actions); }

    public static InputActionDefinition Button(string name, params Key[] keys) => new() { name = name, kind = InputActionKind.Button, keys = keys };

    public static InputActionDefinition MouseButton(string name, params int[] buttons) => new() { name = name, kind = InputActionKind.Button, mouseButtons = buttons };

    public static InputActionDefinition Axis(string name, Key[] negative, Key[] positive) => new() { name = name, kind = InputActionKind.Axis, negativeKeys = negative, positiveKeys = positive };

    public static InputActionDefinition Pointer(string name) => new() { name = name, kind = InputActionKind.Pointer };

    public static InputActionDefinition Tilt(string name) => new() { name = name, kind = InputActionKind.Tilt };

    /// <summary>Throws a message that names the first action that is wrong and what is wrong with it; <paramref name="where"/> says whose map it is.</summary>
    public void Validate(string where)
    {
        if (actions is null) throw new InvalidInputMapException($"{where}: the input action map has no action list.");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < actions.Count; i++)
        {
            InputActionDefinition? a = actions[i];
            string at = $"{where}: input action {i}";
            if (a is null) throw new InvalidInputMapException($"{at} is missing.");
            if (string.IsNullOrWhiteSpace(a.name)) throw new InvalidInputMapException($"{at} has no name.");
            at += $" '{a.name}'";
            if (!seen.Add(a.name)) throw new InvalidInputMapException($"{at}: another action already has this name.");
            if (BindingFault(a) is string fault) throw new InvalidInputMapException($"{at}: {fault}.");
        }
    }

    /// <summary>What is wrong with an action's kind and bindings, or null when they are sound.</summary>
    internal static string? BindingFault(InputActionDefinition a)
    {
        if (!Enum.IsDefined(a.kind)) return $"{(int)a.kind} is not an action kind";
        string? keys = KeysFault(a.keys, "keys") ?? KeysFault(a.negativeKeys, "negativeKeys") ?? KeysFault(a.positiveKeys, "positiveKeys");
        if (keys is not null) return keys;
        if (a.mouseButtons is null) return "mouseButtons is missing";
        foreach (int b in a.mouseButtons)
            if ((uint)b >= InputState.MouseButtonCount) return $"mouse button {b} is outside 0..{InputState.MouseButtonCount - 1}";
        if (a.kind == InputActionKind.Button && a.keys.Length == 0 && a.mouseButtons.Length == 0)
            return "a button action needs at least one key or mouse button";
        if (a.kind == InputActionKind.Axis && a.negativeKeys.Length == 0 && a.positiveKeys.Length == 0)
            return "an axis action needs negative or positive keys";
        return null;
    }

    private static string? KeysFault(Key[] keys, string field)
    {
        if (keys is null) return $"{field} is missing";
        foreach (Key k in keys)
            if (k == Key.None || !Enum.IsDefined(k)) return $"{field} holds {k}, which is not a key";
        return null;
    }

    public object CopyFor(CopyContext context) => Copy();

    /// <summary>A copy that shares no list or array with this map.</summary>
    public InputActionMap Copy()
    {
        var copy = new InputActionMap();
        foreach (InputActionDefinition a in actions)
            copy.actions.Add(new InputActionDefinition
            {
                name = a.name,
                kind = a.kind,
                keys = (Key[])a.keys.Clone(),
                mouseButtons = (int[])a.mouseButtons.Clone(),
                negativeKeys = (Key[])a.negativeKeys.Clone(),
                positiveKeys = (Key[])a.positiveKeys.Clone(),
            });
        return copy;
    }
}

public sealed class InvalidInputMapException(string message) : Exception(message);
