namespace Tallowind.Platform.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Text drawn on a canvas in its object's rectangle, <see cref="fontSize"/> canvas units tall per line.</summary>
public sealed class UIText : Graphic
{
    public string text = string.Empty;
    public float fontSize = 48f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;

    public string Text { get => text; set => text = value ?? string.Empty; }

    public float FontSize
    {
        get => fontSize;
        set
        {
            CheckNonNegative(value, nameof(fontSize));
            fontSize = value;
        }
    }

    protected internal override void Validate(SettingsCheck check) => check.NonNegative(fontSize, nameof(fontSize));

    public TextAnchor Alignment { get => alignment; set => alignment = value; }
}
