namespace Tallowind.Platform.Rendering;

/// <summary>
/// How a renderer's surface looks: a colour, lit by the scene's light. An alpha below 1 makes the
/// surface translucent. Each renderer has its own material, and a copy of a renderer gets a copy of it,
/// so setting one renderer's colour never changes another's.
/// </summary>
public sealed class Material : ICopyInPlace<Material>
{
    public Color color = Color.White;

    public Material() { }

    public Material(Color color) { this.color = color; }

    public Color Color { get => color; set => color = value; }

    /// <summary>Drawn in the translucent pass, after the opaque surfaces, far to near.</summary>
    public bool IsTranslucent => color.A < 1f;

    public object CopyFor(CopyContext context) => new Material(color);

    public void CopyFrom(Material original, CopyContext context) => color = original.color;
}
