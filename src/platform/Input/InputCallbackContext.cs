using System.Numerics;

namespace Tallowind.Platform.Input;

public enum InputActionPhase
{
    Performed,
    Canceled,
}

/// <summary>A named action of a player input source, as controllers see it.</summary>
public sealed class InputAction
{
    internal InputAction(InputActionDefinition definition)
    {
        Name = definition.name;
        Kind = definition.kind;
        Definition = definition;
    }

    public string Name { get; }
    public InputActionKind Kind { get; }
    internal InputActionDefinition Definition { get; }

    /// <summary>The value the action had when it was last triggered: 1 or 0 for a button, the axis value, the pointer position, the acceleration.</summary>
    internal Vector3 value;

    public override string ToString() => Name;
}

/// <summary>What a triggered action hands its listeners: the action, how it was triggered, its value and when.</summary>
public readonly struct InputCallbackContext
{
    private readonly Vector3 value;

    internal InputCallbackContext(PlayerInput source, InputAction action, InputActionPhase phase, Vector3 value, double time)
    {
        Source = source;
        Action = action;
        Phase = phase;
        this.value = value;
        Time = time;
    }

    public PlayerInput Source { get; }
    public InputAction Action { get; }
    public string ActionName => Action.Name;
    public InputActionPhase Phase { get; }

    /// <summary>The host's real time of the frame, in seconds.</summary>
    public double Time { get; }

    public bool Performed => Phase == InputActionPhase.Performed;
    public bool Canceled => Phase == InputActionPhase.Canceled;

    public bool ReadButton() => value.X != 0f;
    public float ReadFloat() => value.X;
    public Vector2 ReadVector2() => new(value.X, value.Y);
    public Vector3 ReadVector3() => value;
}
