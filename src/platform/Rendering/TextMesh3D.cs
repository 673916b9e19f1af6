namespace Tallowind.Platform.Rendering;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

public enum TextFacing
{
    /// <summary>The text lies in its object's x-y plane, read from a camera looking along the object's +z.</summary>
    Transform,
    /// <summary>The text always turns to face the camera (a billboard).</summary>
    Camera,
}

/// <summary>Text drawn in the world at its object's transform: one line or more, <see cref="size"/> world units tall per line.</summary>
public sealed class TextMesh3D : SceneComponent
{
    public string text = string.Empty;
    public float size = 1f;
    public Color color = Color.White;
    public TextAlignment alignment = TextAlignment.Center;
    public TextFacing facing = TextFacing.Transform;
    public bool visible = true;

    [NotCopied] internal int registrySlot = -1;

    public string Text { get => text; set => text = value ?? string.Empty; }

    /// <summary>The height of a line in world units, before the object's scale.</summary>
    public float Size
    {
        get => size;
        set
        {
            CheckNonNegative(value, nameof(size));
            size = value;
        }
    }

    protected internal override void Validate(SettingsCheck check) => check.NonNegative(size, nameof(size));

    public Color Color { get => color; set => color = value; }
    public TextAlignment Alignment { get => alignment; set => alignment = value; }
    public TextFacing Facing { get => facing; set => facing = value; }
    public bool Visible { get => visible; set => visible = value; }

    protected override void OnEnable() => Host.Render.Texts.Add(this);

    protected override void OnDisable() => Host.Render.Texts.Remove(this);
}
